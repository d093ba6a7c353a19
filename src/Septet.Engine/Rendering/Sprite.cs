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
    private readonly bool _reproducible;
    private Vector4 _border;
    private float _scale = 1f;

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

    /// <summary>
    /// A sprite whose pixels can be made again at any time (from its file), so the copy in memory may be let go once
    /// it is on the GPU, and the sprite can be rasterised anew at another scale.
    /// </summary>
    internal Sprite(string name, int width, int height, Func<byte[]> produce, Vector2 pivot, float pixelsPerUnit, bool reproducible)
        : this(name, width, height, produce, pivot, pixelsPerUnit)
    {
        _reproducible = reproducible;
    }

    /// <summary>A reproducible sprite whose pixels are already made (a preloaded file).</summary>
    internal Sprite(string name, int width, int height, byte[] rgba, Func<byte[]> produce, Vector2 pivot, float pixelsPerUnit)
        : this(name, width, height, produce, pivot, pixelsPerUnit, reproducible: true)
    {
        CheckLength(rgba);
        _pixels = rgba;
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

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Row-major RGBA bytes, top row first; produced here on first access for a deferred sprite.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Produce();

    /// <summary>True once the pixels exist, so reading <see cref="Pixels"/> costs nothing.</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) != null;

    /// <summary>The anchor point as a fraction of the size, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; private set; }

    /// <summary>Optional nine-slice borders in pixels (left, bottom, right, top) for stretched panels.</summary>
    public Vector4 Border
    {
        get => _border;
        init => _border = value;
    }

    /// <summary>
    /// Pixels of this sprite per reference pixel (the 1080 × 1920 layout): a picture rasterised for a smaller window
    /// has fewer pixels but keeps its size on the canvas, <see cref="ReferenceSize"/>.
    /// </summary>
    public float Scale
    {
        get => _scale;
        init => _scale = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The sprite scale must be positive.");
    }

    /// <summary>The size in reference (canvas) pixels, whatever the raster scale.</summary>
    public Vector2 ReferenceSize => new(Width / Scale, Height / Scale);

    /// <summary>True when the pixels can be made again, so they may be dropped once uploaded.</summary>
    public bool CanReleasePixels => _reproducible;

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

            // The producer may hold on to a file name or parsed picture; nothing needs it any more unless the pixels
            // may be made again.
            if (!_reproducible)
            {
                _produce = null;
            }

            return rgba;
        }
    }

    /// <summary>Lets the pixel copy go (it is on the GPU); a later read makes it again. Only for reproducible sprites.</summary>
    public void ReleasePixels()
    {
        if (!_reproducible)
        {
            return;
        }

        lock (_gate)
        {
            Volatile.Write(ref _pixels, null);
        }
    }

    /// <summary>Takes a new raster size and producer (a new window scale): the old pixels and texture place are dropped.</summary>
    internal void Rescale(int width, int height, float pixelsPerUnit, Vector4 border, float scale, Func<byte[]> produce)
    {
        lock (_gate)
        {
            Width = width;
            Height = height;
            PixelsPerUnit = pixelsPerUnit;
            _border = border;
            _scale = scale;
            _produce = produce;
            Volatile.Write(ref _pixels, null);
            Texture = default;
            TextureRect = default;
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
