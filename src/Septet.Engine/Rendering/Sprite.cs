using System.Numerics;

namespace Septet.Engine.Rendering;

/// <summary>
/// A picture ready to draw: straight-alpha RGBA pixels with a pivot and a pixels-per-unit scale.
/// The render system uploads the pixels to a texture the first time the sprite is drawn. A sprite made from a
/// file may know only its size at first and produce its pixels on first use, so pictures that are loaded but
/// never drawn cost no memory.
/// </summary>
public sealed class Sprite
{
    private readonly Lock _gate = new();
    private byte[]? _pixels;
    private Func<byte[]>? _produce;

    public Sprite(string name, int width, int height, byte[] rgba, Vector2? pivot = null, float pixelsPerUnit = 100f)
        : this(name, width, height, pivot, pixelsPerUnit)
    {
        CheckLength(rgba);
        _pixels = rgba;
    }

    /// <summary>
    /// A sprite whose pixels <paramref name="produce"/> makes the first time they are asked for (once, on
    /// whichever thread asks first); it must return exactly <paramref name="width"/> × <paramref name="height"/>
    /// RGBA pixels.
    /// </summary>
    public Sprite(string name, int width, int height, Func<byte[]> produce, Vector2? pivot = null, float pixelsPerUnit = 100f)
        : this(name, width, height, pivot, pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(produce);
        _produce = produce;
    }

    private Sprite(string name, int width, int height, Vector2? pivot, float pixelsPerUnit)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"Sprite '{name}' cannot be {width}×{height} pixels.", nameof(width));
        }

        Name = name;
        Width = width;
        Height = height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first; produced here on first access for a deferred sprite.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Produce();

    /// <summary>True once the pixels exist, so reading <see cref="Pixels"/> costs nothing.</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) != null;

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

    private byte[] Produce()
    {
        lock (_gate)
        {
            if (_pixels != null)
            {
                return _pixels;
            }

            var rgba = _produce!();
            CheckLength(rgba);
            Volatile.Write(ref _pixels, rgba);

            // The producer may hold on to a file name or parsed picture; nothing needs it any more.
            _produce = null;
            return rgba;
        }
    }

    private void CheckLength(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException($"Sprite '{Name}' has {rgba.Length} bytes for {Width}×{Height} pixels.", nameof(rgba));
        }
    }
}
