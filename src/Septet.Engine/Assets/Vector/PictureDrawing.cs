/*
 * Draws an element tree onto a canvas by recursion: Element settles style and transform, and
 * Content either descends into a group or flattens a shape and paints it. An element with a filter
 * or clip path goes through a temporary layer that is composited back. Shape geometry stays in
 * user space until Device maps it to pixels just before filling. Gradients, filters and clip paths
 * are looked up by id in the shared dictionary, which is only read here. Input recognised as
 * unsupported throws UnsupportedPictureException, and by then earlier siblings may already be on
 * the canvas.
 */
namespace Septet.Engine.Assets.Vector;

/// <summary>Walks a picture's elements, painting each shape's fill then its stroke, groups with a filter or clip path through a layer of their own.</summary>
internal sealed class PictureDrawing(Dictionary<string, MarkupElement> ids)
{
    /// <summary>
    /// Measured in device pixels. It is divided by the transform's scale before use, because shapes
    /// are flattened in user units.
    /// </summary>
    private const double Tolerance = 0.1;

    /// <summary>
    /// The canvas may be the whole picture or the layer of an enclosing group, so layers nest as
    /// deep as the elements that need them.
    /// </summary>
    public void Element(MarkupElement e, Affine parent, PictureStyle inherited, PixelCanvas canvas)
    {
        // Definitions paint nothing where they stand and take effect only when another element
        // refers to them; title and desc hold no graphics.
        if (e.Name is "defs" or "linearGradient" or "stop" or "filter" or "feGaussianBlur" or "clipPath" or "title" or "desc")
        {
            return;
        }

        var style = Style(e, inherited);
        // The element's own transform applies to a point first and the parent's after it, so ctm
        // takes this element's user space straight to pixels.
        var ctm = parent.Then(VectorRasterizer.Transform(e["transform"]));
        var filter = Reference(e["filter"], "filter");
        var clip = Reference(e["clip-path"], "clipPath");
        // Without a filter or clip path the element can go straight onto the canvas, which saves a
        // layer and a second blend.
        if (filter == null && clip == null)
        {
            Content(e, ctm, style, canvas);
            return;
        }

        // The group is drawn apart, into a layer only as big as what the filter or the clip lets through.
        var clipMask = clip != null ? ClipMask(clip, ctm, canvas) : null;
        // With both present, the filter's region sets the layer's size and the mask works inside
        // it. A clip that produced no mask gives an empty rectangle.
        var (left, top, right, bottom) = filter != null
            ? FilterRegion(filter, e, ctm, canvas)
            : clipMask is { } m ? (m.Left, m.Top, m.Left + m.Width, m.Top + m.Height) : (0, 0, 0, 0);
        // Nothing can show in an empty region, so the element is dropped before a layer without
        // pixels is allocated.
        if (right <= left || bottom <= top)
        {
            return;
        }

        // The layer keeps the canvas's pixel coordinates through its Left and Top, so the same ctm
        // serves for drawing into it.
        var layer = new PixelCanvas(left, top, right - left, bottom - top);
        Content(e, ctm, style, layer);
        if (clip != null)
        {
            layer.Mask(clipMask);
        }

        if (filter != null)
        {
            Blur(filter, ctm, layer);
        }

        canvas.Composite(layer);
    }

    private void Content(MarkupElement e, Affine ctm, PictureStyle style, PixelCanvas canvas)
    {
        if (e.Name is "svg" or "g")
        {
            foreach (var child in e.Children)
            {
                Element(child, ctm, style, canvas);
            }

            return;
        }

        // Any child, even a title, is refused here rather than ignored.
        if (e.Children.Count > 0)
        {
            throw new UnsupportedPictureException("children of a shape");
        }

        // This is a tenth of a pixel expressed in user units: at a scale of 4 the shape is
        // flattened to 0.025. The larger axis scale decides, and the 1e-6 floor avoids dividing by
        // zero when the transform collapses the shape.
        var tolerance = Tolerance / Math.Max(1e-6, Math.Max(ctm.ScaleX, ctm.ScaleY));
        var contours = ShapeGeometry.Of(e, tolerance) ?? throw new UnsupportedPictureException("shape " + e.Name);
        // An empty list is a valid shape with nothing to draw, such as a rect of zero width,
        // whereas null was an unknown or unreadable one.
        if (contours.Count == 0)
        {
            return;
        }

        if (style.Fill != "none" && style.FillOpacity > 0)
        {
            var polygons = new List<List<(double X, double Y)>>(contours.Count);
            foreach (var c in contours)
            {
                polygons.Add(Device(c.Points, ctm));
            }

            canvas.Fill(polygons, style.EvenOdd, Paint(style.Fill, contours, ctm), style.FillOpacity);
        }

        if (style.Stroke != "none" && style.StrokeOpacity > 0 && style.StrokeWidth > 0)
        {
            // The outline is built in user space and only then mapped to pixels, so an uneven
            // scale or a skew distorts the stroke along with the shape. Mapping the contours first
            // would lose that.
            var pieces = new List<List<(double X, double Y)>>();
            foreach (var c in contours)
            {
                Stroker.Outline(c, style.StrokeWidth, style.LineJoin, style.LineCap, style.MiterLimit, tolerance, pieces);
            }

            for (var i = 0; i < pieces.Count; i++)
            {
                pieces[i] = Device(pieces[i], ctm);
            }

            // Nonzero winding is used whatever the fill rule is, since even-odd would punch holes
            // where pieces overlap. The paint still gets the shape's own contours, so a gradient's
            // box leaves out the stroke width.
            canvas.Fill(pieces, false, Paint(style.Stroke, contours, ctm), style.StrokeOpacity);
        }
    }

    private static List<(double X, double Y)> Device(List<(double X, double Y)> points, Affine ctm)
    {
        var device = new List<(double X, double Y)>(points.Count);
        foreach (var (x, y) in points)
        {
            device.Add(ctm.Apply(x, y));
        }

        return device;
    }

    /// <summary>
    /// An attribute that is present replaces the inherited value and an absent one lets it through;
    /// unknown keywords throw. Fill and Stroke stay as text until Paint resolves them, so an
    /// unreadable colour on a group matters only if a shape paints with it.
    /// </summary>
    private static PictureStyle Style(MarkupElement e, PictureStyle s)
    {
        // The fallback of 4 can't come into play, because m is already known to be present; an
        // unreadable value gives null and throws.
        var miter = e["stroke-miterlimit"] is { } m ? ShapeGeometry.Number(m, 4) ?? throw new UnsupportedPictureException("miter limit") : s.MiterLimit;
        return s with
        {
            Fill = e["fill"]?.Trim() ?? s.Fill,
            FillOpacity = VectorRasterizer.Opacity(e["fill-opacity"], s.FillOpacity),
            EvenOdd = e["fill-rule"] is { } rule ? rule.Trim() switch
            {
                "evenodd" => true,
                "nonzero" => false,
                _ => throw new UnsupportedPictureException("fill rule"),
            } : s.EvenOdd,
            Stroke = e["stroke"]?.Trim() ?? s.Stroke,
            StrokeWidth = e["stroke-width"] is { } w ? ShapeGeometry.Number(w, 1) ?? throw new UnsupportedPictureException("stroke width") : s.StrokeWidth,
            StrokeOpacity = VectorRasterizer.Opacity(e["stroke-opacity"], s.StrokeOpacity),
            LineCap = e["stroke-linecap"]?.Trim() is { } cap ? cap is "butt" or "round" or "square" ? cap : throw new UnsupportedPictureException("line cap") : s.LineCap,
            LineJoin = e["stroke-linejoin"]?.Trim() is { } join ? join is "miter" or "round" or "bevel" ? join : throw new UnsupportedPictureException("line join") : s.LineJoin,
            MiterLimit = miter,
        };
    }

    /// <summary>
    /// Null comes back only for a missing value or "none"; a malformed reference, an unknown id or
    /// a target of another kind throws. For "url(#a)" the range cuts off the first five characters
    /// and the closing bracket and looks up "a".
    /// </summary>
    private MarkupElement? Reference(string? value, string kind)
    {
        if (value == null || value.Trim() == "none")
        {
            return null;
        }

        var t = value.Trim();
        if (!t.StartsWith("url(#", StringComparison.Ordinal) || !t.EndsWith(')') || !ids.TryGetValue(t[5..^1], out var target) || target.Name != kind)
        {
            throw new UnsupportedPictureException(kind);
        }

        return target;
    }

    /// <summary>
    /// The canvas asks a paint for its colour by pixel position, so a gradient needs the map from
    /// pixels back to its own space, and a transform without an inverse throws. The contours are in
    /// user space and serve only to find the bounding box.
    /// </summary>
    private IPicturePaint Paint(string paint, List<Contour> contours, Affine ctm)
    {
        if (!paint.StartsWith("url(", StringComparison.Ordinal))
        {
            var (r, g, b) = VectorRasterizer.Color(paint) ?? throw new UnsupportedPictureException("paint");
            return new SolidPaint(r, g, b);
        }

        // The text starts with "url(", so Reference either finds the gradient or throws, and the
        // result can't be null.
        var gradient = Reference(paint, "linearGradient")!;
        if (gradient["gradientUnits"] is { } u && u != "objectBoundingBox" && u != "userSpaceOnUse")
        {
            throw new UnsupportedPictureException("gradient units");
        }

        var userSpace = gradient["gradientUnits"] == "userSpaceOnUse";
        var x1 = Length(gradient["x1"], 0);
        var y1 = Length(gradient["y1"], 0);
        var x2 = Length(gradient["x2"], 1);
        var y2 = Length(gradient["y2"], 0);
        var toUser = ctm.Inverse() ?? throw new UnsupportedPictureException("flat transform");
        var toGradient = toUser;
        if (!userSpace)
        {
            var (bx, by, bw, bh) = Bounds(contours);
            // A horizontal or vertical line has a box without height or width, and the scale below
            // would divide by that zero.
            if (bw <= 0 || bh <= 0)
            {
                throw new UnsupportedPictureException("gradient on a flat shape");
            }

            // Read from the right: pixel to user space, then the box's corner to the origin, then
            // its size to 1. For a box that starts at 20 and is 40 wide, user x 30 becomes (30 -
            // 20) / 40 = 0.25.
            toGradient = Affine.Scale(1 / bw, 1 / bh).Then(Affine.Translate(-bx, -by)).Then(toUser);
        }

        var stops = new List<(double Offset, float R, float G, float B, float A)>();
        foreach (var stop in gradient.Children)
        {
            if (stop.Name != "stop")
            {
                throw new UnsupportedPictureException("gradient child");
            }

            var offset = Math.Clamp(VectorRasterizer.Opacity(stop["offset"] ?? "0", 0), 0, 1);
            // Offsets may not run backwards, so a stop at 0.3 that follows one at 0.5 is moved to
            // 0.5.
            if (stops.Count > 0)
            {
                offset = Math.Max(offset, stops[^1].Offset);
            }

            var (r, g, b) = VectorRasterizer.Color(stop["stop-color"] ?? "black") ?? throw new UnsupportedPictureException("stop colour");
            stops.Add((offset, r, g, b, (float)VectorRasterizer.Opacity(stop["stop-opacity"], 1)));
        }

        if (stops.Count == 0)
        {
            throw new UnsupportedPictureException("gradient without stops");
        }

        return new LinearGradientPaint(toGradient, x1, y1, x2, y2, [.. stops]);

        // Absent text takes the fallback, but text that is present and unreadable throws. Both
        // "50%" and "0.5" give 0.5.
        double Length(string? text, double fallback)
        {
            if (text == null)
            {
                return fallback;
            }

            var t = text.Trim();
            return t.EndsWith('%')
                ? (ShapeGeometry.Number(t[..^1], 0) ?? throw new UnsupportedPictureException("gradient vector")) / 100
                : ShapeGeometry.Number(t, 0) ?? throw new UnsupportedPictureException("gradient vector");
        }
    }

    /// <summary>
    /// Works on the flattened points, so the box of a curve can fall slightly short of the true
    /// one. Without any points minX stays above maxX and the result is all zeros.
    /// </summary>
    private static (double X, double Y, double W, double H) Bounds(List<Contour> contours)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var c in contours)
        {
            foreach (var (x, y) in c.Points)
            {
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
            }
        }

        return minX > maxX ? (0, 0, 0, 0) : (minX, minY, maxX - minX, maxY - minY);
    }

    // The bounds of an element's geometry in its own user space (after its transform), children's transforms applied.
    private static (double X, double Y, double W, double H) ElementBounds(MarkupElement e)
    {
        var points = new List<Contour>();
        // Starts from the identity because FilterRegion later applies ctm, which already holds
        // this element's own transform; adding it here would count it twice.
        Gather(e, Affine.Identity, points);
        return Bounds(points);

        static void Gather(MarkupElement e, Affine m, List<Contour> into)
        {
            if (e.Name is "g" or "svg")
            {
                foreach (var child in e.Children)
                {
                    if (child.Name is not ("defs" or "linearGradient" or "filter" or "clipPath" or "title" or "desc"))
                    {
                        Gather(child, m.Then(VectorRasterizer.Transform(child["transform"])), into);
                    }
                }

                return;
            }

            // The tolerance is a fixed 0.01 user units, as no pixel scale is known here and only
            // the extent matters.
            var contours = ShapeGeometry.Of(e, 0.01) ?? throw new UnsupportedPictureException("shape " + e.Name);
            foreach (var c in contours)
            {
                // Bounds reads nothing but the points, so Closed is not carried over.
                var moved = new Contour();
                foreach (var (x, y) in c.Points)
                {
                    moved.Points.Add(m.Apply(x, y));
                }

                into.Add(moved);
            }
        }
    }

    /// <summary>
    /// The clip's shapes are placed with the ctm of the element that refers to them, not by where
    /// the clipPath stands in the tree. The scan is limited to the canvas's rectangle.
    /// </summary>
    private CoverageMask? ClipMask(MarkupElement clip, Affine ctm, PixelCanvas canvas)
    {
        if (clip["clipPathUnits"] is { } units && units != "userSpaceOnUse")
        {
            throw new UnsupportedPictureException("clip units");
        }

        var polygons = new List<List<(double X, double Y)>>();
        var evenOdd = false;
        foreach (var child in clip.Children)
        {
            var m = ctm.Then(VectorRasterizer.Transform(child["transform"]));
            var contours = ShapeGeometry.Of(child, Tolerance / Math.Max(1e-6, Math.Max(m.ScaleX, m.ScaleY))) ?? throw new UnsupportedPictureException("clip shape");
            evenOdd = child["clip-rule"]?.Trim() == "evenodd";
            // The children share one polygon set that is scanned with a single rule, so even-odd
            // is accepted only for a lone child.
            if (clip.Children.Count > 1 && evenOdd)
            {
                throw new UnsupportedPictureException("clip rule");
            }

            foreach (var c in contours)
            {
                polygons.Add(Device(c.Points, m));
            }
        }

        return CoverageMask.Fill(polygons, evenOdd, canvas.Left, canvas.Top, canvas.Left + canvas.Width, canvas.Top + canvas.Height);
    }

    // The filter's region in pixels, within the canvas: what the blur may spread into.
    private static (int Left, int Top, int Right, int Bottom) FilterRegion(MarkupElement filter, MarkupElement e, Affine ctm, PixelCanvas canvas)
    {
        if (filter["filterUnits"] is { } units && units != "objectBoundingBox")
        {
            throw new UnsupportedPictureException("filter units");
        }

        var (bx, by, bw, bh) = ElementBounds(e);
        // The defaults widen the box by a tenth on each side: a box from 0 to 100 gives a region
        // from -10 to 110.
        var fx = Fraction(filter["x"], -0.1);
        var fy = Fraction(filter["y"], -0.1);
        var fw = Fraction(filter["width"], 1.2);
        var fh = Fraction(filter["height"], 1.2);
        double x0 = bx + fx * bw, y0 = by + fy * bh, x1 = x0 + fw * bw, y1 = y0 + fh * bh;
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        // All four corners are mapped, because under a rotation or skew any of them may end up
        // outermost.
        foreach (var (cx, cy) in new[] { (x0, y0), (x1, y0), (x1, y1), (x0, y1) })
        {
            var (dx, dy) = ctm.Apply(cx, cy);
            minX = Math.Min(minX, dx);
            minY = Math.Min(minY, dy);
            maxX = Math.Max(maxX, dx);
            maxY = Math.Max(maxY, dy);
        }

        // Rounding outward keeps partly covered pixels. Right and bottom can't go below left and
        // top, so a region off the canvas ends with size zero instead of a negative one, and
        // Element skips it.
        var left = Math.Clamp((int)Math.Floor(minX), canvas.Left, canvas.Left + canvas.Width);
        var top = Math.Clamp((int)Math.Floor(minY), canvas.Top, canvas.Top + canvas.Height);
        var right = Math.Clamp((int)Math.Ceiling(maxX), left, canvas.Left + canvas.Width);
        var bottom = Math.Clamp((int)Math.Ceiling(maxY), top, canvas.Top + canvas.Height);
        return (left, top, right, bottom);

        static double Fraction(string? text, double fallback)
        {
            if (text == null)
            {
                return fallback;
            }

            var t = text.Trim();
            return t.EndsWith('%')
                ? (ShapeGeometry.Number(t[..^1], 0) ?? throw new UnsupportedPictureException("filter region")) / 100
                : ShapeGeometry.Number(t, 0) ?? throw new UnsupportedPictureException("filter region");
        }
    }

    private static void Blur(MarkupElement filter, Affine ctm, PixelCanvas layer)
    {
        // The filter must consist of one feGaussianBlur whose sole attribute is stdDeviation;
        // anything more throws instead of being ignored.
        if (filter.Children.Count != 1 || filter.Children[0] is not { Name: "feGaussianBlur" } blur || blur.Attributes.Count != 1 || blur["stdDeviation"] is not { } deviation)
        {
            throw new UnsupportedPictureException("filter");
        }

        var s = new NumberScanner(deviation);
        var sx = s.Next() ?? throw new UnsupportedPictureException("blur");
        // A single number serves both axes and two set x and y apart; anything left over after
        // that throws.
        var sy = s.AtEnd ? sx : s.Next() ?? throw new UnsupportedPictureException("blur");
        if (!s.AtEnd || sx < 0 || sy < 0)
        {
            throw new UnsupportedPictureException("blur");
        }

        // The deviation is in user units and the canvas wants pixels: "2 3" at a scale of 2 blurs
        // by 4 and 6.
        layer.Blur(sx * ctm.ScaleX, sy * ctm.ScaleY);
    }
}
