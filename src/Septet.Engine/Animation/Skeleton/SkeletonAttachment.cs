using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Engine.Animation;

/// <summary>A picture a slot can show, placed relative to the slot's bone.</summary>
public sealed class SkeletonAttachment
{
    internal SkeletonAttachment(string name, Sprite sprite, Vector2 size, float x, float y, float rotation, float scaleX, float scaleY)
    {
        Name = name;
        Sprite = sprite;
        Size = size;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Local = Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(x, y);
    }

    public string Name { get; }

    public Sprite Sprite { get; }

    /// <summary>The drawn size in units before the placement's scale.</summary>
    public Vector2 Size { get; }

    public float X { get; }

    public float Y { get; }

    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }

    /// <summary>The placement as a matrix from attachment space to bone space.</summary>
    public Matrix3x2 Local { get; }
}
