using Septet.Engine.Rendering;

namespace Septet.Engine.Animation;

/// <summary>A place in the draw order, carried by a bone, showing one of its attachments or none.</summary>
public sealed class SkeletonSlot
{
    private readonly SkeletonAttachment[] _attachments;

    internal SkeletonSlot(string name, int index, int bone, RgbaColor color, int setupAttachment, SkeletonAttachment[] attachments)
    {
        Name = name;
        Index = index;
        Bone = bone;
        Color = color;
        SetupAttachment = setupAttachment;
        _attachments = attachments;
    }

    public string Name { get; }

    /// <summary>The position in the draw order (0 is drawn first, at the back).</summary>
    public int Index { get; }

    public int Bone { get; }

    public RgbaColor Color { get; }

    /// <summary>The attachment shown in the setup pose, or -1 for none.</summary>
    public int SetupAttachment { get; }

    public IReadOnlyList<SkeletonAttachment> Attachments => _attachments;

    public int FindAttachment(string name)
    {
        for (var i = 0; i < _attachments.Length; i++)
        {
            if (_attachments[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
