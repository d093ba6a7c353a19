using System.Globalization;

namespace Septet.Engine.Assets.Vector;

/// <summary>
/// Draws the SVG subset our pictures are made of (paths and basic shapes, solid and linear-gradient paint, round and
/// mitred strokes, transforms, a Gaussian-blur filter, clip paths) without the SVG library, which with its graphics
/// library costs a window run some 20 MB and a slower first start. A picture using anything else gives null, and the
/// caller draws it with the SVG library as before.
/// </summary>
public static class VectorRasterizer
{
    /// <summary>Changes whenever a drawing could come out differently, so pictures kept on disk are drawn again.</summary>
    public const int Version = 1;

    private static readonly HashSet<string> KnownAttributes =
    [
        "xmlns", "version", "id", "width", "height", "viewBox", "x", "y", "rx", "ry", "cx", "cy", "r", "d", "points",
        "x1", "y1", "x2", "y2", "fill", "fill-opacity", "fill-rule", "stroke", "stroke-width", "stroke-opacity",
        "stroke-linecap", "stroke-linejoin", "stroke-miterlimit", "transform", "filter", "clip-path", "clip-rule",
        "offset", "stop-color", "stop-opacity", "stdDeviation", "gradientUnits", "filterUnits", "clipPathUnits",
    ];

    /// <summary>The picture in a file, or null when this rasteriser would not draw it (or cannot read it).</summary>
    public static VectorPicture? Read(byte[] file) => MarkupReader.Read(file) is { } root ? Picture(root) : null;

    /// <summary>The same for SVG text held in memory.</summary>
    public static VectorPicture? Read(string text) => MarkupReader.Read(text) is { } root ? Picture(root) : null;

    private static VectorPicture? Picture(MarkupElement root) =>
        Check(root) && Size(root) is { } size ? new VectorPicture(root, size.Width, size.Height) : null;

    /// <summary>Straight-alpha RGBA pixels, top row first, drawn to fill <paramref name="width"/> × <paramref name="height"/>; null when unsupported.</summary>
    internal static byte[]? Draw(MarkupElement root, double pictureWidth, double pictureHeight, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return null;
        }

        try
        {
            var ids = new Dictionary<string, MarkupElement>(StringComparer.Ordinal);
            Collect(root, ids);
            var canvas = new PixelCanvas(width, height);
            var ctm = Affine.Scale(width / pictureWidth, height / pictureHeight).Then(ViewBoxShift(root));
            new PictureDrawing(ids).Element(root, ctm, PictureStyle.Initial, canvas);
            return canvas.ToStraightRgba();
        }
        catch (UnsupportedPictureException)
        {
            return null;
        }
    }

    private static bool Check(MarkupElement e)
    {
        if (e.Name is not ("svg" or "g" or "defs" or "path" or "rect" or "circle" or "ellipse" or "line" or "polygon" or "polyline"
            or "linearGradient" or "stop" or "filter" or "feGaussianBlur" or "clipPath" or "title" or "desc"))
        {
            return false;
        }

        foreach (var name in e.Attributes.Keys)
        {
            if (!KnownAttributes.Contains(name))
            {
                return false;
            }
        }

        foreach (var child in e.Children)
        {
            if (!Check(child))
            {
                return false;
            }
        }

        return true;
    }

    private static (double Width, double Height)? Size(MarkupElement root)
    {
        if (root.Name != "svg")
        {
            return null;
        }

        var box = ViewBox(root);
        var w = root["width"] is { } wt ? ShapeGeometry.Number(wt, 0) : box?.W;
        var h = root["height"] is { } ht ? ShapeGeometry.Number(ht, 0) : box?.H;
        if (w is not > 0 || h is not > 0 || (root["viewBox"] != null && box == null))
        {
            return null;
        }

        // A viewBox of another size would need aspect-ratio fitting, which the library does.
        if (box is { } b && (Math.Abs(b.W - w.Value) > 1e-6 || Math.Abs(b.H - h.Value) > 1e-6))
        {
            return null;
        }

        return (w.Value, h.Value);
    }

    private static (double X, double Y, double W, double H)? ViewBox(MarkupElement root)
    {
        if (root["viewBox"] is not { } text)
        {
            return null;
        }

        var s = new NumberScanner(text);
        if (s.Next() is { } x && s.Next() is { } y && s.Next() is { } w && s.Next() is { } h && s.AtEnd && w > 0 && h > 0)
        {
            return (x, y, w, h);
        }

        return null;
    }

    private static Affine ViewBoxShift(MarkupElement root) => ViewBox(root) is { } b ? Affine.Translate(-b.X, -b.Y) : Affine.Identity;

    private static void Collect(MarkupElement e, Dictionary<string, MarkupElement> ids)
    {
        if (e["id"] is { } id)
        {
            ids.TryAdd(id, e);
        }

        foreach (var child in e.Children)
        {
            Collect(child, ids);
        }
    }

    internal static Affine Transform(string? text)
    {
        var result = Affine.Identity;
        if (text == null)
        {
            return result;
        }

        var at = 0;
        while (true)
        {
            while (at < text.Length && (char.IsWhiteSpace(text[at]) || text[at] == ','))
            {
                at++;
            }

            if (at >= text.Length)
            {
                return result;
            }

            var open = text.IndexOf('(', at);
            var close = open < 0 ? -1 : text.IndexOf(')', open);
            if (close < 0)
            {
                throw new UnsupportedPictureException("transform");
            }

            var name = text[at..open].Trim();
            var args = new List<double>();
            var s = new NumberScanner(text[(open + 1)..close]);
            while (!s.AtEnd)
            {
                args.Add(s.Next() ?? throw new UnsupportedPictureException("transform"));
            }

            Affine step = (name, args.Count) switch
            {
                ("translate", 1) => Affine.Translate(args[0], 0),
                ("translate", 2) => Affine.Translate(args[0], args[1]),
                ("scale", 1) => Affine.Scale(args[0], args[0]),
                ("scale", 2) => Affine.Scale(args[0], args[1]),
                ("rotate", 1) => Affine.Rotate(args[0]),
                ("rotate", 3) => Affine.Translate(args[1], args[2]).Then(Affine.Rotate(args[0])).Then(Affine.Translate(-args[1], -args[2])),
                ("matrix", 6) => new Affine(args[0], args[1], args[2], args[3], args[4], args[5]),
                _ => throw new UnsupportedPictureException("transform"),
            };
            result = result.Then(step);
            at = close + 1;
        }
    }

    internal static double Opacity(string? text, double inherited)
    {
        if (text == null)
        {
            return inherited;
        }

        var t = text.Trim();
        var percent = t.EndsWith('%');
        if (percent)
        {
            t = t[..^1];
        }

        if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            throw new UnsupportedPictureException("opacity");
        }

        return Math.Clamp(percent ? v / 100 : v, 0, 1);
    }

    /// <summary>A solid colour as straight RGB (0–1), or null for "none"; gradients are resolved by the caller.</summary>
    internal static (float R, float G, float B)? Color(string text)
    {
        var t = text.Trim();
        switch (t)
        {
            case "none":
                return null;
            case "black":
                return (0, 0, 0);
            case "white":
                return (1, 1, 1);
        }

        if (t.Length is 4 or 7 && t[0] == '#' && int.TryParse(t.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return t.Length == 7
                ? (((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f)
                : (((v >> 8) & 15) * 17 / 255f, ((v >> 4) & 15) * 17 / 255f, (v & 15) * 17 / 255f);
        }

        throw new UnsupportedPictureException("colour " + t);
    }
}
