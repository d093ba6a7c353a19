namespace Septet.Engine.Assets.Vector;

/// <summary>
/// How much of each pixel a set of polygons covers (0 to 1), over the polygons' bounds clipped to the canvas.
/// Sixteen sample rows per pixel, each crossing found exactly across, winding counted per sample row.
/// </summary>
internal sealed class CoverageMask
{
    private const int Rows = 16;

    private CoverageMask(int left, int top, int width, int height)
    {
        // Rows are handed over from the top; the mask spans from the first to the bounds' bottom.
        Left = left;
        Top = top;
        Width = width;
        Height = height;
        Values = new float[width * height];
    }

    public int Left { get; }

    public int Top { get; }

    public int Width { get; }

    public int Height { get; }

    public float[] Values { get; }

    public float At(int x, int y)
    {
        x -= Left;
        y -= Top;
        return x >= 0 && y >= 0 && x < Width && y < Height ? Values[y * Width + x] : 0f;
    }

    /// <summary>The coverage of the polygons (device pixels) within the given pixel bounds; null when they miss them.</summary>
    public static CoverageMask? Fill(List<List<(double X, double Y)>> polygons, bool evenOdd, int clipLeft, int clipTop, int clipRight, int clipBottom)
    {
        CoverageMask? mask = null;
        Scan(polygons, evenOdd, clipLeft, clipTop, clipRight, clipBottom, (y, left, width, coverage) =>
        {
            mask ??= new CoverageMask(left, y, width, clipBottom - y);
            Array.Copy(coverage, 0, mask.Values, (y - mask.Top) * mask.Width, width);
        });
        return mask;
    }

    /// <summary>
    /// Hands the polygons' coverage over, one pixel row at a time from the top (pixel row, first column, width, values),
    /// within the given bounds. The values array is reused for the next row.
    /// </summary>
    public static void Scan(List<List<(double X, double Y)>> polygons, bool evenOdd, int clipLeft, int clipTop, int clipRight, int clipBottom, Action<int, int, int, float[]> row)
    {
        var edges = new List<Edge>();
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var polygon in polygons)
        {
            for (var i = 0; i < polygon.Count; i++)
            {
                var (ax, ay) = polygon[i];
                var (bx, by) = polygon[(i + 1) % polygon.Count];
                minX = Math.Min(minX, ax);
                maxX = Math.Max(maxX, ax);
                minY = Math.Min(minY, ay);
                maxY = Math.Max(maxY, ay);
                if (ay == by)
                {
                    continue;
                }

                edges.Add(ay < by ? new Edge(ax, ay, bx, by, 1) : new Edge(bx, by, ax, ay, -1));
            }
        }

        var left = Math.Max(clipLeft, (int)Math.Floor(minX));
        var top = Math.Max(clipTop, (int)Math.Floor(minY));
        var right = Math.Min(clipRight, (int)Math.Ceiling(maxX));
        var bottom = Math.Min(clipBottom, (int)Math.Ceiling(maxY));
        if (edges.Count == 0 || right <= left || bottom <= top)
        {
            return;
        }

        var width = right - left;
        edges.Sort(static (a, b) => a.Y0.CompareTo(b.Y0));
        var active = new List<Edge>();
        var crossings = new List<(double X, int Dir)>();
        var partial = new float[width + 2];
        var runs = new float[width + 2];
        var values = new float[width];
        var next = 0;
        const float weight = 1f / Rows;
        for (var py = top; py < bottom; py++)
        {
            Array.Clear(partial);
            Array.Clear(runs);
            for (var k = 0; k < Rows; k++)
            {
                var sy = py + (k + 0.5) / Rows;
                while (next < edges.Count && edges[next].Y0 <= sy)
                {
                    active.Add(edges[next++]);
                }

                for (var i = active.Count - 1; i >= 0; i--)
                {
                    if (active[i].Y1 <= sy)
                    {
                        active.RemoveAt(i);
                    }
                }

                crossings.Clear();
                foreach (var e in active)
                {
                    crossings.Add((e.X0 + (sy - e.Y0) * (e.X1 - e.X0) / (e.Y1 - e.Y0), e.Dir));
                }

                if (crossings.Count < 2)
                {
                    continue;
                }

                crossings.Sort(static (a, b) => a.X.CompareTo(b.X));
                var winding = 0;
                for (var i = 0; i < crossings.Count - 1; i++)
                {
                    winding += crossings[i].Dir;
                    var inside = evenOdd ? (winding & 1) != 0 : winding != 0;
                    if (inside)
                    {
                        Span(partial, runs, crossings[i].X - left, crossings[i + 1].X - left, width, weight);
                    }
                }
            }

            var run = 0f;
            for (var x = 0; x < width; x++)
            {
                run += runs[x];
                values[x] = Math.Clamp(run + partial[x], 0f, 1f);
            }

            row(py, left, width, values);
        }
    }

    // Adds a covered stretch of one sample row: partial end pixels directly, the whole ones in between as a run.
    private static void Span(float[] row, float[] runs, double xa, double xb, int width, float weight)
    {
        xa = Math.Max(0, xa);
        xb = Math.Min(width, xb);
        if (xb <= xa)
        {
            return;
        }

        var ia = (int)xa;
        var ib = (int)xb;
        if (ia == ib)
        {
            row[ia] += (float)(xb - xa) * weight;
            return;
        }

        row[ia] += (float)(ia + 1 - xa) * weight;
        runs[ia + 1] += weight;
        runs[ib] -= weight;
        if (ib < width)
        {
            row[ib] += (float)(xb - ib) * weight;
        }
    }

    private readonly record struct Edge(double X0, double Y0, double X1, double Y1, int Dir);
}
