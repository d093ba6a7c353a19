namespace Septet.Engine.Assets.Vector;

/// <summary>
/// Premultiplied RGBA bytes, composited source-over, as the graphics library keeps them. A layer covers only part
/// of the picture: <see cref="Left"/> and <see cref="Top"/> place it, and drawing outside it is cut off.
/// </summary>
internal sealed class PixelCanvas(int left, int top, int width, int height)
{
    public PixelCanvas(int width, int height)
        : this(0, 0, width, height)
    {
    }

    public int Left { get; } = left;

    public int Top { get; } = top;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = new byte[width * height * 4];

    /// <summary>Paints the polygons' inside (device pixels) with <paramref name="paint"/> at the given opacity.</summary>
    public void Fill(List<List<(double X, double Y)>> polygons, bool evenOdd, IPicturePaint paint, double opacity)
    {
        var px = Pixels;
        var alpha = (float)opacity;
        CoverageMask.Scan(polygons, evenOdd, Left, Top, Left + Width, Top + Height, (y, x0, count, coverage) =>
        {
            var rowStart = ((y - Top) * Width - Left) * 4;
            for (var i = 0; i < count; i++)
            {
                var cover = coverage[i] * alpha;
                if (cover <= 0f)
                {
                    continue;
                }

                var x = x0 + i;
                var (r, g, b, a) = paint.At(x, y);
                Blend(px, rowStart + x * 4, r * cover, g * cover, b * cover, a * cover);
            }
        });
    }

    /// <summary>Lays <paramref name="layer"/> over this canvas where they overlap.</summary>
    public void Composite(PixelCanvas layer)
    {
        var src = layer.Pixels;
        var x0 = Math.Max(Left, layer.Left);
        var x1 = Math.Min(Left + Width, layer.Left + layer.Width);
        var y0 = Math.Max(Top, layer.Top);
        var y1 = Math.Min(Top + Height, layer.Top + layer.Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var s = ((y - layer.Top) * layer.Width + x - layer.Left) * 4;
                if (src[s + 3] == 0)
                {
                    continue;
                }

                Blend(Pixels, ((y - Top) * Width + x - Left) * 4, src[s] / 255f, src[s + 1] / 255f, src[s + 2] / 255f, src[s + 3] / 255f);
            }
        }
    }

    private static void Blend(byte[] px, int i, float r, float g, float b, float a)
    {
        var keep = 1f - a;
        px[i] = ToByte(r + px[i] / 255f * keep);
        px[i + 1] = ToByte(g + px[i + 1] / 255f * keep);
        px[i + 2] = ToByte(b + px[i + 2] / 255f * keep);
        px[i + 3] = ToByte(a + px[i + 3] / 255f * keep);
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Multiplies every pixel by the mask's coverage (none outside it).</summary>
    public void Mask(CoverageMask? mask)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                if (Pixels[i + 3] == 0 && Pixels[i] == 0)
                {
                    continue;
                }

                var c = mask?.At(Left + x, Top + y) ?? 0f;
                for (var k = 0; k < 4; k++)
                {
                    Pixels[i + k] = ToByte(Pixels[i + k] / 255f * c);
                }
            }
        }
    }

    /// <summary>
    /// A Gaussian blur of the given deviations (pixels), approximated by three box blurs per axis as SVG describes
    /// it; what spreads beyond the canvas is cut off.
    /// </summary>
    public void Blur(double sigmaX, double sigmaY)
    {
        var line = new float[(Math.Max(Width, Height) + 2) * 4];
        var temp = new float[line.Length];
        BoxPasses(Pixels, Width, Height, 1, Width, sigmaX, line, temp);
        BoxPasses(Pixels, Height, Width, Width, 1, sigmaY, line, temp);
    }

    // Three box blurs along lines of `length` pixels `stride` apart, `count` lines `step` apart.
    private static void BoxPasses(byte[] pixels, int length, int count, int stride, int step, double sigma, float[] line, float[] temp)
    {
        var d = (int)Math.Floor(sigma * 3 * Math.Sqrt(2 * Math.PI) / 4 + 0.5);
        if (d <= 1)
        {
            return;
        }

        for (var n = 0; n < count; n++)
        {
            var origin = n * step;
            for (var i = 0; i < length; i++)
            {
                var p = (origin + i * stride) * 4;
                for (var k = 0; k < 4; k++)
                {
                    line[i * 4 + k] = pixels[p + k];
                }
            }

            if (d % 2 == 1)
            {
                Box(line, temp, length, d, d / 2);
                Box(temp, line, length, d, d / 2);
                Box(line, temp, length, d, d / 2);
            }
            else
            {
                Box(line, temp, length, d, d / 2);
                Box(temp, line, length, d, d / 2 - 1);
                Box(line, temp, length, d + 1, d / 2);
            }

            for (var i = 0; i < length; i++)
            {
                var p = (origin + i * stride) * 4;
                for (var k = 0; k < 4; k++)
                {
                    pixels[p + k] = (byte)Math.Clamp((int)(temp[i * 4 + k] + 0.5f), 0, 255);
                }
            }
        }
    }

    // Averages `size` pixels: the output at i covers inputs i - before … i - before + size - 1 (transparent beyond the ends).
    private static void Box(float[] from, float[] to, int length, int size, int before)
    {
        for (var k = 0; k < 4; k++)
        {
            double sum = 0;
            for (var j = -before; j < size - before; j++)
            {
                if (j >= 0 && j < length)
                {
                    sum += from[j * 4 + k];
                }
            }

            for (var i = 0; i < length; i++)
            {
                to[i * 4 + k] = (float)(sum / size);
                var leave = i - before;
                var enter = i - before + size;
                if (leave >= 0 && leave < length)
                {
                    sum -= from[leave * 4 + k];
                }

                if (enter >= 0 && enter < length)
                {
                    sum += from[enter * 4 + k];
                }
            }
        }
    }

    /// <summary>The pixels as straight-alpha RGBA (in place: the canvas is done with).</summary>
    public byte[] ToStraightRgba()
    {
        var px = Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            var a = px[i + 3];
            if (a is 0 or 255)
            {
                if (a == 0)
                {
                    px[i] = px[i + 1] = px[i + 2] = 0;
                }

                continue;
            }

            var scale = 255f / a;
            px[i] = (byte)Math.Min(255, (int)(px[i] * scale + 0.5f));
            px[i + 1] = (byte)Math.Min(255, (int)(px[i + 1] * scale + 0.5f));
            px[i + 2] = (byte)Math.Min(255, (int)(px[i + 2] * scale + 0.5f));
        }

        return px;
    }
}
