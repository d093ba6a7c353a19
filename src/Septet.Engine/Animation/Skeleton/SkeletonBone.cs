namespace Septet.Engine.Animation;

/// <summary>A bone's setup pose, relative to its parent: offset in units, rotation in degrees (counter-clockwise), scale.</summary>
public sealed class SkeletonBone
{
    internal SkeletonBone(string name, int index, int parent, float x, float y, float rotation, float scaleX, float scaleY)
    {
        Name = name;
        Index = index;
        Parent = parent;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
    }

    public string Name { get; }

    public int Index { get; }

    /// <summary>The parent's index, always lower than this bone's; -1 for the root.</summary>
    public int Parent { get; }

    public float X { get; }

    public float Y { get; }

    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }
}
