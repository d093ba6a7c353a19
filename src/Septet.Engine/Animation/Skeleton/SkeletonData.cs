using Septet.Engine.Assets;

namespace Septet.Engine.Animation;

/// <summary>
/// A skeleton document (assets/skeletons/*.json): bones in a hierarchy with their setup pose, slots in draw
/// order with the attachments they can show, and named animations. Shared by every character that uses it.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletonClip> _animations;
    private readonly string[] _pictureFiles;
    private int _warmed;

    internal SkeletonData(string source, SkeletonBone[] bones, SkeletonSlot[] slots, Dictionary<string, SkeletonClip> animations, string[] pictureFiles)
    {
        Source = source;
        _pictureFiles = pictureFiles;
        BoneArray = bones;
        SlotArray = slots;
        _animations = animations;
    }

    /// <summary>The file it was read from, for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<SkeletonBone> Bones => BoneArray;

    public IReadOnlyList<SkeletonSlot> Slots => SlotArray;

    public IReadOnlyCollection<string> AnimationNames => _animations.Keys;

    internal SkeletonBone[] BoneArray { get; }

    internal SkeletonSlot[] SlotArray { get; }

    /// <summary>Makes <c>Resources.Load&lt;SkeletonData&gt;("skeletons/man")</c> read skeleton documents.</summary>
    public static void RegisterLoader() => AssetDatabase.RegisterLoader(".json", static c => SkeletonReader.Read(c));

    /// <summary>
    /// Rasterises the attachment pictures on a worker the first time a character uses this skeleton, so its first
    /// frame on screen does not wait for them.
    /// </summary>
    public void Warm()
    {
        if (Interlocked.Exchange(ref _warmed, 1) == 0 && _pictureFiles.Length > 0)
        {
            _ = SpriteCache.Preload(_pictureFiles);
        }
    }

    public SkeletonClip? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    public int FindBone(string name)
    {
        for (var i = 0; i < BoneArray.Length; i++)
        {
            if (BoneArray[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public int FindSlot(string name)
    {
        for (var i = 0; i < SlotArray.Length; i++)
        {
            if (SlotArray[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
