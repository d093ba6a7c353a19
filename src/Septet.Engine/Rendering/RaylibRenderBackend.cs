using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Septet.Engine.Core;

namespace Septet.Engine.Rendering;

/// <summary>
/// Draws into the raylib window. Create it only after the window exists (any GPU call before that kills the
/// process). Shapes are drawn from a white block of the first atlas page so they batch with sprites.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private const int MinFontSize = 8;
    private const int MaxFontSize = 256;

    // Letters beyond ASCII that our texts use: Latin-1, quotes, dashes, the ellipsis, the bullet.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly SpriteAtlas _atlas;
    private readonly List<Font> _fonts = [];
    private readonly Dictionary<int, FontHandle> _fontsBySize = [];
    private readonly Stack<Rectangle> _clips = new();
    private readonly Task<(string? Regular, string? Bold)> _fontFiles;
    private byte[] _utf8 = new byte[256];
    private Texture2D _shapes;
    private Rectangle _shapesRect;
    private bool _shapesReady;
    private bool _fallbackLogged;
    private string? _screenshotPath;

    public RaylibRenderBackend()
    {
        _atlas = new SpriteAtlas(this);
        _fonts.Add(Raylib.GetFontDefault());

        // fontconfig runs beside the first frames; the first text waits for it.
        _fontFiles = Task.Run(static () => (FindFont("sans"), FindFont("sans:bold")));
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public FontHandle DefaultFont => new(0);

    /// <summary>Saves the next frame as a PNG just before it is presented.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Set when a requested screenshot was written (or failed: then it holds the error).</summary>
    public string? ScreenshotResult { get; private set; }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes for a {width}×{height} texture.", nameof(rgba));
        }

        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            TextureBytes += (long)width * height * 4;
            return new TextureHandle(texture.Id, texture.Width, texture.Height);
        }
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba)
        {
            Raylib.UpdateTextureRec(ToTexture(texture), new Rectangle(x, y, width, height), p);
        }
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (texture.IsValid)
        {
            Raylib.UnloadTexture(ToTexture(texture));
            TextureBytes -= (long)texture.Width * texture.Height * 4;
        }
    }

    public void PrepareSprite(Sprite sprite) => _atlas.Prepare(sprite);

    /// <summary>Bytes of the textures made through <see cref="CreateTexture"/> that are alive (fonts not counted).</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Atlas pages in use.</summary>
    public int AtlasPages => _atlas.PageCount;

    /// <summary>Frees every sprite's place on the GPU (after the sprites were rasterised anew); they are placed again when next drawn.</summary>
    public void ResetSprites()
    {
        _atlas.Clear();
        _shapesReady = false;
    }

    public void BeginFrame(RgbaColor clear)
    {
        EnsureShapes();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToColor(clear));
    }

    public void EndFrame()
    {
        while (_clips.Count > 0)
        {
            PopClip();
        }

        if (_screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                ScreenshotResult = Raylib.ExportImage(image, _screenshotPath) ? _screenshotPath : $"could not write {_screenshotPath}";
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            _screenshotPath = null;
        }

        Raylib.EndDrawing();
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, RgbaColor tint) =>
        Raylib.DrawTexturePro(ToTexture(texture), ToRect(source), ToRect(dest), origin, rotationDegrees, ToColor(tint));

    public void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, RgbaColor tint)
    {
        var count = vertices.Length - (vertices.Length % 3);
        if (count == 0)
        {
            return;
        }

        Rlgl.CheckRenderBatchLimit(count);

        // The texture is set on both sides of Begin. Set before, a new texture opens a draw call of its own; but
        // rlBegin with a new mode resets that call's texture to the default white one, so it is set again after.
        // Set only after, a texture change while already drawing triangles would open a draw call whose mode is
        // left over from an earlier one, and the triangles come out as scrambled quads.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        var c = ToColor(tint);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < count; i += 3)
        {
            var a = vertices[i];
            var b = vertices[i + 1];
            var d = vertices[i + 2];
            if (Cross(a.Position, b.Position, d.Position) > 0f)
            {
                (b, d) = (d, b);
            }

            Emit(a);
            Emit(b);
            Emit(d);
        }

        Rlgl.End();

        // Leave an empty quad call open: the next sprite's rlBegin then keeps its texture instead of opening a call
        // with the default white one (which drew the first sprite after a skeleton as a white box).
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Emit(in Vertex2D v)
        {
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
    }

    public void DrawRectangle(RectF rect, Vector2 origin, float rotationDegrees, RgbaColor color)
    {
        EnsureShapes();
        Raylib.DrawRectanglePro(ToRect(rect), origin, rotationDegrees, ToColor(color));
    }

    public void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RgbaColor ca, RgbaColor cb, RgbaColor cc, RgbaColor cd)
    {
        EnsureShapes();

        // Screen y points down, so raylib's front faces have a negative shoelace area.
        if (Cross(a, b, c) + Cross(a, c, d) > 0f)
        {
            (b, d) = (d, b);
            (cb, cd) = (cd, cb);
        }

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        var u = (_shapesRect.X + (_shapesRect.Width / 2f)) / _shapes.Width;
        var v = (_shapesRect.Y + (_shapesRect.Height / 2f)) / _shapes.Height;
        Vertex(a, ca, u, v);
        Vertex(b, cb, u, v);
        Vertex(c, cc, u, v);
        Vertex(d, cd, u, v);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p, RgbaColor color, float u, float v)
        {
            var c = ToColor(color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    public void DrawCircle(Vector2 center, float radius, RgbaColor color)
    {
        EnsureShapes();

        // Fewer segments for small circles (line joints are mostly a few pixels wide).
        var segments = Math.Clamp((int)(radius * 1.5f), 12, 64);
        Raylib.DrawCircleSector(center, radius, 0f, 360f, segments, ToColor(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, RgbaColor color)
    {
        var dir = to - from;
        var length = dir.Length();
        if (length < 1e-4f)
        {
            return;
        }

        var n = new Vector2(-dir.Y, dir.X) * (thickness * 0.5f / length);
        DrawQuad(from + n, to + n, to - n, from - n, color, color, color, color);
    }

    public void DrawText(FontHandle font, string text, Vector2 position, float size, RgbaColor color)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var f = FontOf(font);
        var bytes = Encode(text);
        fixed (byte* p = bytes)
        {
            Raylib.DrawTextEx(f, (sbyte*)p, position, size, Spacing(font, size), ToColor(color));
        }
    }

    public Vector2 MeasureText(FontHandle font, string text, float size)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0f, size);
        }

        var f = FontOf(font);
        var bytes = Encode(text);
        fixed (byte* p = bytes)
        {
            return Raylib.MeasureTextEx(f, (sbyte*)p, size, Spacing(font, size));
        }
    }

    public FontHandle GetFont(FontStyle style, float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinFontSize, MaxFontSize);
        var key = (size << 1) | (style == FontStyle.Bold ? 1 : 0);
        if (_fontsBySize.TryGetValue(key, out var handle))
        {
            return handle;
        }

        var files = _fontFiles.Result;
        var path = style == FontStyle.Bold ? files.Bold ?? files.Regular : files.Regular ?? files.Bold;
        handle = DefaultFont;
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _fonts.Add(font);
                handle = new FontHandle(_fonts.Count - 1);
            }
        }

        if (handle == DefaultFont && !_fallbackLogged)
        {
            _fallbackLogged = true;
            Log.Warning(path == null
                ? "No sans font found through fontconfig; drawing text with raylib's built-in font."
                : $"Could not load the font '{path}'; drawing text with raylib's built-in font.");
        }

        _fontsBySize[key] = handle;
        return handle;
    }

    public void PushClip(RectF rect)
    {
        var r = ToRect(rect);
        if (_clips.Count > 0)
        {
            var top = _clips.Peek();
            var x0 = Math.Max(r.X, top.X);
            var y0 = Math.Max(r.Y, top.Y);
            var x1 = Math.Min(r.X + r.Width, top.X + top.Width);
            var y1 = Math.Min(r.Y + r.Height, top.Y + top.Height);
            r = new Rectangle(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }

        _clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.Pop();
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            Scissor(_clips.Peek());
        }
    }

    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private void EnsureShapes()
    {
        if (_shapesReady)
        {
            return;
        }

        _shapesReady = true;
        var page = _atlas.WhitePage;
        _shapes = ToTexture(page);
        _shapesRect = ToRect(_atlas.WhiteRect);
        Raylib.SetShapesTexture(_shapes, _shapesRect);
    }

    private Font FontOf(FontHandle handle) => handle.Id >= 0 && handle.Id < _fonts.Count ? _fonts[handle.Id] : _fonts[0];

    // raylib's own font is drawn with its customary spacing; TTF glyph advances already include it.
    private static float Spacing(FontHandle font, float size) => font.Id == 0 ? size / 10f : 0f;

    private byte[] Encode(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    private static Texture2D ToTexture(TextureHandle t) =>
        new() { Id = t.Id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToColor(RgbaColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private static string? FindFont(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process == null)
            {
                return null;
            }

            var file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            var ext = Path.GetExtension(file);
            return file.Length > 0 && File.Exists(file) && (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                ? file
                : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2713]);
        return [.. list];
    }
}
