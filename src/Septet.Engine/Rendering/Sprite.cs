using System.Numerics;

namespace Septet.Engine.Rendering;

/// <summary>
/// A picture ready to draw: straight-alpha RGBA pixels with a pivot and a pixels-per-unit scale.
/// The render system uploads the pixels to a texture the first time the sprite is drawn.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Sprite '{name}' has {rgba.Length} bytes for {width}×{height} pixels.", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>The anchor point as a fraction of the size, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Optional nine-slice borders in pixels (left, bottom, right, top) for stretched panels.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 UnitSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The uploaded texture; set by the render system.</summary>
    public TextureHandle Texture { get; set; }

    /// <summary>Where in <see cref="Texture"/> the pixels lie (an atlas may hold many sprites).</summary>
    public RectF TextureRect { get; set; }
}
