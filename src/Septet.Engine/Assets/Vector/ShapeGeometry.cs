/*
 * Converts shape elements to point lists: Of picks the reader by element name, and the helpers
 * append points to a Contour. Basic shapes are built directly, while Path runs a small state
 * machine over a NumberScanner, carrying the current point, the subpath's start and the last
 * control point from command to command. The curve helpers that Path calls leave out the starting
 * point, so the contour must already end there. Null signals unknown or unreadable input, and an
 * empty list a shape with nothing to draw.
 */
using System.Globalization;

namespace Septet.Engine.Assets.Vector;

/// <summary>
/// Turns shape elements (path, rect, circle, ellipse, polygon, polyline, line) into flattened contours in their own
/// user space, curves cut into straight pieces no further than <c>tolerance</c> from the curve.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>The contours of a shape element; null for something this reader does not know (the caller falls back).</summary>
    public static List<Contour>? Of(MarkupElement e, double tolerance)
    {
        var contours = new List<Contour>();
        switch (e.Name)
        {
            case "path":
                // A path without data is valid and empty, while data that can't be read makes the
                // whole path null.
                return e["d"] is { } d ? Path(d, tolerance) : contours;
            case "rect":
                {
                    if (Number(e["x"], 0) is not { } x || Number(e["y"], 0) is not { } y || Number(e["width"], 0) is not { } w || Number(e["height"], 0) is not { } h)
                    {
                        return null;
                    }

                    var rxText = e["rx"];
                    var ryText = e["ry"];
                    // A corner radius given for one axis serves for both, so rx="5" alone rounds
                    // by 5 each way.
                    if (Number(rxText ?? ryText, 0) is not { } rx || Number(ryText ?? rxText, 0) is not { } ry)
                    {
                        return null;
                    }

                    // A size of zero or less draws nothing and is no error.
                    if (w > 0 && h > 0)
                    {
                        // Radii are capped at half the side, so opposite corners meet but never
                        // overlap: a width of 10 turns an rx of 8 into 5.
                        contours.Add(Rect(x, y, w, h, Math.Min(rx, w / 2), Math.Min(ry, h / 2), tolerance));
                    }

                    return contours;
                }

            case "circle":
                {
                    if (Number(e["cx"], 0) is not { } cx || Number(e["cy"], 0) is not { } cy || Number(e["r"], 0) is not { } r)
                    {
                        return null;
                    }

                    if (r > 0)
                    {
                        contours.Add(Ellipse(cx, cy, r, r, tolerance));
                    }

                    return contours;
                }

            case "ellipse":
                {
                    if (Number(e["cx"], 0) is not { } cx || Number(e["cy"], 0) is not { } cy || Number(e["rx"], 0) is not { } rx || Number(e["ry"], 0) is not { } ry)
                    {
                        return null;
                    }

                    if (rx > 0 && ry > 0)
                    {
                        contours.Add(Ellipse(cx, cy, rx, ry, tolerance));
                    }

                    return contours;
                }

            case "line":
                {
                    if (Number(e["x1"], 0) is not { } x1 || Number(e["y1"], 0) is not { } y1 || Number(e["x2"], 0) is not { } x2 || Number(e["y2"], 0) is not { } y2)
                    {
                        return null;
                    }

                    // A line has no inside, so Closed is not set and a stroke sees two separate
                    // ends.
                    var line = new Contour();
                    line.Points.Add((x1, y1));
                    line.Points.Add((x2, y2));
                    contours.Add(line);
                    return contours;
                }

            case "polygon" or "polyline":
                {
                    var numbers = new NumberScanner(e["points"] ?? "");
                    var poly = new Contour { Closed = e.Name == "polygon" };
                    while (!numbers.AtEnd)
                    {
                        // Coordinates have to come in pairs: "0,0 10,0 10" runs out on the last y,
                        // and the whole shape is rejected rather than cut short.
                        if (numbers.Next() is not { } px || numbers.Next() is not { } py)
                        {
                            return null;
                        }

                        poly.Points.Add((px, py));
                    }

                    if (poly.Points.Count > 0)
                    {
                        contours.Add(poly);
                    }

                    return contours;
                }

            default:
                return null;
        }
    }

    /// <summary>A plain number attribute (no units); <paramref name="fallback"/> when absent, null when unreadable.</summary>
    public static double? Number(string? text, double fallback)
    {
        // A trailing "px" is the one unit accepted, so "12px" gives 12 while "2em" and "50%" give
        // null. Infinite values count as unreadable too.
        if (text == null)
        {
            return fallback;
        }

        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal))
        {
            t = t[..^2];
        }

        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;
    }

    /// <summary>
    /// Lists the corners from the top left, with y pointing down: right, down, left. A radius of
    /// zero or less on either axis means square corners.
    /// </summary>
    private static Contour Rect(double x, double y, double w, double h, double rx, double ry, double tolerance)
    {
        var c = new Contour { Closed = true };
        if (rx <= 0 || ry <= 0)
        {
            c.Points.Add((x, y));
            c.Points.Add((x + w, y));
            c.Points.Add((x + w, y + h));
            c.Points.Add((x, y + h));
            return c;
        }

        // Each arc includes both of its ends, so the straight sides come from joining one arc's
        // end to the next one's start. The order of the four calls must follow the outline, and
        // closing the contour supplies the top side.
        Arc(c, x + w - rx, y + ry, rx, ry, -Math.PI / 2, 0, tolerance);
        Arc(c, x + w - rx, y + h - ry, rx, ry, 0, Math.PI / 2, tolerance);
        Arc(c, x + rx, y + h - ry, rx, ry, Math.PI / 2, Math.PI, tolerance);
        Arc(c, x + rx, y + ry, rx, ry, Math.PI, Math.PI * 1.5, tolerance);
        return c;
    }

    /// <summary>
    /// The larger radius sets the number of pieces for the whole outline. Points start at the
    /// right-hand end, and the first is not repeated, because Closed supplies the last edge.
    /// </summary>
    private static Contour Ellipse(double cx, double cy, double rx, double ry, double tolerance)
    {
        var c = new Contour { Closed = true };

        // A multiple of four keeps the outline as symmetric as the shape.
        var n = (Steps(Math.Max(rx, ry), Math.PI * 2, tolerance) + 3) / 4 * 4;
        // Rounding up to a multiple of four, as in 23 to 24, also puts points on both axes, so the
        // flattened shape reaches its full width and height.
        for (var i = 0; i < n; i++)
        {
            var (s, co) = Math.SinCos(Math.PI * 2 * i / n);
            c.Points.Add((cx + rx * co, cy + ry * s));
        }

        return c;
    }

    // Points along an axis-aligned elliptical arc from angle a0 to a1, both ends included.
    private static void Arc(Contour c, double cx, double cy, double rx, double ry, double a0, double a1, double tolerance)
    {
        // The loop runs to n inclusive because n pieces need n + 1 points.
        var n = Steps(Math.Max(rx, ry), Math.Abs(a1 - a0), tolerance);
        for (var i = 0; i <= n; i++)
        {
            var (s, co) = Math.SinCos(a0 + (a1 - a0) * i / n);
            c.Points.Add((cx + rx * co, cy + ry * s));
        }
    }

    /// <summary>How many straight pieces keep a circular arc of this radius and sweep within the tolerance.</summary>
    public static int Steps(double radius, double sweep, double tolerance)
    {
        // For a radius this small, quarter turns are enough, which makes four pieces of a full
        // circle. The branch also keeps the formula below from dividing by zero or passing Acos a
        // value under -1.
        if (radius <= tolerance)
        {
            return Math.Max(1, (int)Math.Ceiling(sweep / (Math.PI / 2)));
        }

        // A chord over an angle s strays from the arc by radius * (1 - cos(s / 2)); solving for s
        // at the tolerance gives the step. With radius 10 and tolerance 0.1 the step is about
        // 0.283, so a full circle takes 23 pieces. The cap of 4096 limits the point count, at the
        // cost of precision on huge radii.
        var step = 2 * Math.Acos(1 - tolerance / radius);
        return Math.Clamp((int)Math.Ceiling(sweep / step), 1, 4096);
    }

    /// <summary>
    /// Any unreadable part returns null for the whole path, so contours gathered before the error
    /// are dropped. The variable current is null until a contour is begun and again after a close.
    /// </summary>
    private static List<Contour>? Path(string d, double tolerance)
    {
        var contours = new List<Contour>();
        var s = new NumberScanner(d);
        Contour? current = null;
        double x = 0, y = 0, startX = 0, startY = 0;
        double lastCtrlX = 0, lastCtrlY = 0;
        var lastCommand = ' ';
        var command = ' ';
        while (true)
        {
            s.SkipSeparators();
            if (s.AtEnd)
            {
                break;
            }

            // Without a new letter the previous command repeats with fresh numbers. Nothing can
            // repeat before the first command or after a close, since Z takes no numbers.
            if (s.PeekCommand() is { } c)
            {
                command = c;
                s.Advance();
            }
            else if (command is ' ' or 'Z' or 'z')
            {
                return null;
            }
            else if (command == 'M')
            {
                command = 'L';
            }
            else if (command == 'm')
            {
                command = 'l';
            }

            // Lower-case commands count from the current point, taken once here, so both control
            // points and the end of a curve share the same origin.
            var relative = char.IsLower(command);
            var ox = relative ? x : 0;
            var oy = relative ? y : 0;
            switch (char.ToUpperInvariant(command))
            {
                case 'M':
                    {
                        if (s.Next() is not { } px || s.Next() is not { } py)
                        {
                            return null;
                        }

                        (x, y) = (ox + px, oy + py);
                        (startX, startY) = (x, y);
                        // The contour is listed at once, so a move with nothing after it leaves a
                        // contour of a single point.
                        current = new Contour();
                        current.Points.Add((x, y));
                        contours.Add(current);
                        break;
                    }

                case 'L':
                    {
                        if (s.Next() is not { } px || s.Next() is not { } py)
                        {
                            return null;
                        }

                        (x, y) = (ox + px, oy + py);
                        current = Continue(contours, current, startX, startY);
                        current.Points.Add((x, y));
                        break;
                    }

                case 'H':
                    {
                        if (s.Next() is not { } px)
                        {
                            return null;
                        }

                        // Only x changes; the point takes its y from the current position.
                        x = ox + px;
                        current = Continue(contours, current, startX, startY);
                        current.Points.Add((x, y));
                        break;
                    }

                case 'V':
                    {
                        if (s.Next() is not { } py)
                        {
                            return null;
                        }

                        y = oy + py;
                        current = Continue(contours, current, startX, startY);
                        current.Points.Add((x, y));
                        break;
                    }

                case 'C' or 'S':
                    {
                        double x1, y1;
                        if (char.ToUpperInvariant(command) == 'C')
                        {
                            if (s.Next() is not { } ax || s.Next() is not { } ay)
                            {
                                return null;
                            }

                            (x1, y1) = (ox + ax, oy + ay);
                        }
                        else
                        {
                            (x1, y1) = char.ToUpperInvariant(lastCommand) is 'C' or 'S' ? (2 * x - lastCtrlX, 2 * y - lastCtrlY) : (x, y);
                        }

                        // All numbers are read before the contour is touched or the position
                        // moves.
                        if (s.Next() is not { } bx || s.Next() is not { } by || s.Next() is not { } ex || s.Next() is not { } ey)
                        {
                            return null;
                        }

                        current = Continue(contours, current, startX, startY);
                        // The curve needs the old position as its start, so x and y are updated
                        // only after this call.
                        Cubic(current, x, y, x1, y1, ox + bx, oy + by, ox + ex, oy + ey, tolerance);
                        (lastCtrlX, lastCtrlY) = (ox + bx, oy + by);
                        (x, y) = (ox + ex, oy + ey);
                        break;
                    }

                case 'Q' or 'T':
                    {
                        // T mirrors the last control point about the current one: at (10, 0) with
                        // a control at (8, 4) it uses (12, -4). The result is stored as the new
                        // control, so a chain of T commands keeps mirroring. After any other
                        // command lastCtrl is stale, and the current point is used.
                        double x1, y1;
                        if (char.ToUpperInvariant(command) == 'Q')
                        {
                            if (s.Next() is not { } ax || s.Next() is not { } ay)
                            {
                                return null;
                            }

                            (x1, y1) = (ox + ax, oy + ay);
                        }
                        else
                        {
                            (x1, y1) = char.ToUpperInvariant(lastCommand) is 'Q' or 'T' ? (2 * x - lastCtrlX, 2 * y - lastCtrlY) : (x, y);
                        }

                        if (s.Next() is not { } ex || s.Next() is not { } ey)
                        {
                            return null;
                        }

                        current = Continue(contours, current, startX, startY);
                        Quadratic(current, x, y, x1, y1, ox + ex, oy + ey, tolerance);
                        (lastCtrlX, lastCtrlY) = (x1, y1);
                        (x, y) = (ox + ex, oy + ey);
                        break;
                    }

                case 'A':
                    {
                        // Flags are read as single characters because they may be written without
                        // a gap: in "0 0110 10" the angle is 0, the flags are 0 and 1, and the end
                        // is 10, 10.
                        if (s.Next() is not { } rx || s.Next() is not { } ry || s.Next() is not { } angle || s.Flag() is not { } large || s.Flag() is not { } sweep
                            || s.Next() is not { } ex || s.Next() is not { } ey)
                        {
                            return null;
                        }

                        current = Continue(contours, current, startX, startY);
                        EllipticArc(current, x, y, rx, ry, angle, large, sweep, ox + ex, oy + ey, tolerance);
                        (x, y) = (ox + ex, oy + ey);
                        break;
                    }

                case 'Z':
                    // A second close in a row finds no contour and merely sets the position to the
                    // start again.
                    if (current != null)
                    {
                        current.Closed = true;
                        current = null;
                    }

                    (x, y) = (startX, startY);
                    break;

                default:
                    return null;
            }

            // Kept for the next S or T, which must know whether lastCtrl came from a curve of its
            // own kind.
            lastCommand = command;
        }

        return contours;
    }

    // Drawing after a close starts a new subpath at the closed one's start.
    private static Contour Continue(List<Contour> contours, Contour? current, double startX, double startY)
    {
        if (current != null)
        {
            return current;
        }

        // The new contour gets its start point here, because the callers append only what comes
        // after it.
        var next = new Contour();
        next.Points.Add((startX, startY));
        contours.Add(next);
        return next;
    }

    private static void Cubic(Contour c, double x0, double y0, double x1, double y1, double x2, double y2, double x3, double y3, double tolerance)
    {
        // Six times the larger second difference bounds the curve's second derivative, and n
        // pieces stray by at most dd / (8 * n * n), which is solved for n. The points (0,0),
        // (0,10), (10,10), (10,0) give dd of about 84.9, so a tolerance of 0.1 needs 11 pieces.
        // Evenly spaced points on a line give zero and one piece.
        var ddx = Math.Max(Math.Abs(x0 - 2 * x1 + x2), Math.Abs(x1 - 2 * x2 + x3));
        var ddy = Math.Max(Math.Abs(y0 - 2 * y1 + y2), Math.Abs(y1 - 2 * y2 + y3));
        var dd = 6 * Math.Sqrt(ddx * ddx + ddy * ddy);
        var n = Math.Clamp((int)Math.Ceiling(Math.Sqrt(dd / (8 * tolerance))), 1, 1000);
        // Starts at 1 because the contour already holds the start; at i = n the weights leave
        // exactly the end point.
        for (var i = 1; i <= n; i++)
        {
            var t = (double)i / n;
            var u = 1 - t;
            var a = u * u * u;
            var b = 3 * u * u * t;
            var cc = 3 * u * t * t;
            var d = t * t * t;
            c.Points.Add((a * x0 + b * x1 + cc * x2 + d * x3, a * y0 + b * y1 + cc * y2 + d * y3));
        }
    }

    private static void Quadratic(Contour c, double x0, double y0, double x1, double y1, double x2, double y2, double tolerance)
    {
        // The second derivative of a quadratic is constant, so this is its exact size and not a
        // bound. The points (0,0), (5,10), (10,0) give 40, and a tolerance of 0.1 then needs 8
        // pieces.
        var dx = x0 - 2 * x1 + x2;
        var dy = y0 - 2 * y1 + y2;
        var dd = 2 * Math.Sqrt(dx * dx + dy * dy);
        var n = Math.Clamp((int)Math.Ceiling(Math.Sqrt(dd / (8 * tolerance))), 1, 1000);
        for (var i = 1; i <= n; i++)
        {
            var t = (double)i / n;
            var u = 1 - t;
            c.Points.Add((u * u * x0 + 2 * u * t * x1 + t * t * x2, u * u * y0 + 2 * u * t * y1 + t * t * y2));
        }
    }

    // The endpoint form of an arc turned into its centre form, as SVG's implementation notes give it.
    private static void EllipticArc(Contour c, double x0, double y0, double rx, double ry, double degrees, bool large, bool sweep, double x1, double y1, double tolerance)
    {
        rx = Math.Abs(rx);
        ry = Math.Abs(ry);
        // With equal ends or a zero radius there is no ellipse to solve for and the divisions
        // below would fail, so the arc becomes a straight step to its end.
        if ((x0 == x1 && y0 == y1) || rx == 0 || ry == 0)
        {
            c.Points.Add((x1, y1));
            return;
        }

        var (sin, cos) = Math.SinCos(degrees * Math.PI / 180);
        var dx = (x0 - x1) / 2;
        var dy = (y0 - y1) / 2;
        // This is half the chord, turned into the ellipse's own axes with the chord's midpoint as
        // origin, so the start is (px, py) and the end (-px, -py).
        var px = cos * dx + sin * dy;
        var py = -sin * dx + cos * dy;
        var lambda = px * px / (rx * rx) + py * py / (ry * ry);
        // A value above 1 means the ellipse is too small to reach both ends, so both radii grow
        // until it just does. Radii of 5 with ends 20 apart give 100 / 25 = 4, and doubling them
        // to 10 fits.
        if (lambda > 1)
        {
            var k = Math.Sqrt(lambda);
            rx *= k;
            ry *= k;
        }

        var num = rx * rx * ry * ry - rx * rx * py * py - ry * ry * px * px;
        var den = rx * rx * py * py + ry * ry * px * px;
        // Two centres fit, one on each side of the chord, and the flags choose between them
        // through the sign. Max guards against a slightly negative value from rounding, which
        // would make the root NaN.
        var root = Math.Sqrt(Math.Max(0, num / den)) * (large == sweep ? -1 : 1);
        var cxp = root * rx * py / ry;
        var cyp = -root * ry * px / rx;
        var cx = cos * cxp - sin * cyp + (x0 + x1) / 2;
        var cy = sin * cxp + cos * cyp + (y0 + y1) / 2;
        var start = Math.Atan2((py - cyp) / ry, (px - cxp) / rx);
        var end = Math.Atan2((-py - cyp) / ry, (-px - cxp) / rx);
        var delta = end - start;
        // Atan2 knows no direction, so a full turn is added or taken away until the sign matches
        // the sweep flag. From 170 to -170 degrees the difference is -340, and a positive sweep
        // turns it into 20.
        if (sweep && delta < 0)
        {
            delta += 2 * Math.PI;
        }
        else if (!sweep && delta > 0)
        {
            delta -= 2 * Math.PI;
        }

        var n = Steps(Math.Max(rx, ry), Math.Abs(delta), tolerance);
        // Only inner points are computed. The end is added below exactly as given, so rounding
        // can't open a gap before the next segment.
        for (var i = 1; i < n; i++)
        {
            var (s, co) = Math.SinCos(start + delta * i / n);
            var ex = rx * co;
            var ey = ry * s;
            c.Points.Add((cos * ex - sin * ey + cx, sin * ex + cos * ey + cy));
        }

        c.Points.Add((x1, y1));
    }
}
