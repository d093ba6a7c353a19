namespace Septet.Engine.Rendering;

/// <summary>
/// Packs small sprites into shared texture pages of one backend (rows of shelves), so a scene of many
/// sprites draws from few textures and stays in one batch. Large sprites get a texture of their own.
/// Page 0 keeps a white block that shapes can be drawn from without leaving the page.
/// </summary>
public sealed class SpriteAtlas
{
    public const int PageSize = 1024;
    public const int MaxPackedSide = 512;
    private const int Padding = 2;
    private const int WhiteSide = 4;

    private readonly IRenderBackend _backend;
    private readonly Dictionary<Sprite, (TextureHandle Texture, RectF Rect)> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextureHandle> _pages = [];
    private readonly List<TextureHandle> _singles = [];
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public SpriteAtlas(IRenderBackend backend) => _backend = backend;

    public int PageCount => _pages.Count;

    /// <summary>The first page (created on demand), which holds the white block.</summary>
    public TextureHandle WhitePage
    {
        get
        {
            if (_pages.Count == 0)
            {
                NewPage();
            }

            return _pages[0];
        }
    }

    /// <summary>The centre of the white block in <see cref="WhitePage"/>, in pixels (sampling it gives pure white).</summary>
    public RectF WhiteRect => new(1, 1, WhiteSide - 2, WhiteSide - 2);

    public void Prepare(Sprite sprite)
    {
        // A sprite rasterised anew at another size needs a new place.
        if (!_placed.TryGetValue(sprite, out var at) || at.Rect.Width != sprite.Width || at.Rect.Height != sprite.Height)
        {
            at = Place(sprite);
            _placed[sprite] = at;

            // On the GPU now; a sprite that can make its pixels again does not keep a second copy.
            sprite.ReleasePixels();
        }

        sprite.Texture = at.Texture;
        sprite.TextureRect = at.Rect;
    }

    public void Clear()
    {
        foreach (var page in _pages)
        {
            _backend.DestroyTexture(page);
        }

        foreach (var single in _singles)
        {
            _backend.DestroyTexture(single);
        }

        _pages.Clear();
        _singles.Clear();
        _placed.Clear();
    }

    private (TextureHandle, RectF) Place(Sprite sprite)
    {
        if (sprite.Width > MaxPackedSide || sprite.Height > MaxPackedSide)
        {
            var own = _backend.CreateTexture(sprite.Width, sprite.Height, sprite.Pixels);
            _singles.Add(own);
            return (own, new RectF(0, 0, sprite.Width, sprite.Height));
        }

        var w = sprite.Width + (2 * Padding);
        var h = sprite.Height + (2 * Padding);
        if (_pages.Count == 0)
        {
            NewPage();
        }

        if (_shelfX + w > PageSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }

        if (_shelfY + h > PageSize)
        {
            NewPage();
        }

        var x = _shelfX;
        var y = _shelfY;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);

        var page = _pages[^1];
        _backend.UpdateTexture(page, x, y, w, h, Extrude(sprite, w, h));
        return (page, new RectF(x + Padding, y + Padding, sprite.Width, sprite.Height));
    }

    private void NewPage()
    {
        var page = _backend.CreateTexture(PageSize, PageSize, new byte[PageSize * PageSize * 4]);
        _pages.Add(page);
        _shelfX = 0;
        _shelfY = 0;
        _shelfHeight = 0;
        if (_pages.Count == 1)
        {
            var white = new byte[WhiteSide * WhiteSide * 4];
            Array.Fill(white, (byte)255);
            _backend.UpdateTexture(page, 0, 0, WhiteSide, WhiteSide, white);
            _shelfX = WhiteSide + Padding;
            _shelfHeight = WhiteSide + Padding;
        }
    }

    // Repeats the edge pixels into the padding so bilinear filtering never reads a neighbour.
    private static byte[] Extrude(Sprite sprite, int w, int h)
    {
        var result = new byte[w * h * 4];
        var src = sprite.Pixels;
        for (var y = 0; y < h; y++)
        {
            var sy = Math.Clamp(y - Padding, 0, sprite.Height - 1);
            for (var x = 0; x < w; x++)
            {
                var sx = Math.Clamp(x - Padding, 0, sprite.Width - 1);
                var s = ((sy * sprite.Width) + sx) * 4;
                var d = ((y * w) + x) * 4;
                result[d] = src[s];
                result[d + 1] = src[s + 1];
                result[d + 2] = src[s + 2];
                result[d + 3] = src[s + 3];
            }
        }

        return result;
    }
}
