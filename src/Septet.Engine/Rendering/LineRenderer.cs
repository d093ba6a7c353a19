using System.Numerics;
using Septet.Engine.Animation;

namespace Septet.Engine.Rendering;

/// <summary>
/// A polyline of world points (or local points when <see cref="UseWorldSpace"/> is off) drawn as segments with
/// round joins and caps. Width and colour run from the start values to the end values along the line's length.
/// </summary>
public class LineRenderer : Renderer, IColorTarget
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;
    private Vector2[] _screen = new Vector2[2];
    private float[] _along = new float[2];

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths; reads the start width.</summary>
    public float Width
    {
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public RgbaColor StartColor { get; set; } = RgbaColor.White;

    public RgbaColor EndColor { get; set; } = RgbaColor.White;

    /// <summary>Tweens and animators tint the whole line: reads the start colour, sets both.</summary>
    RgbaColor IColorTarget.Color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>The number of points drawn. Growing keeps the points there are and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            }

            if (value > _count)
            {
                Array.Clear(_positions, _count, value - _count);
            }

            _count = value;
        }
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    /// <summary>Replaces all points (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public int GetPositions(Span<Vector3> destination)
    {
        var n = Math.Min(destination.Length, _count);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    protected internal override void Draw(IRenderBackend backend, in RenderView view)
    {
        var n = _count;
        if (n == 0 || (StartColor.A <= 0f && EndColor.A <= 0f))
        {
            return;
        }

        if (_screen.Length < n)
        {
            _screen = new Vector2[_positions.Length];
            _along = new float[_positions.Length];
        }

        var m = Transform.DrawLocalToWorld;
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
            _screen[i] = view.ToScreen(p);
            if (i > 0)
            {
                total += Vector2.Distance(_screen[i - 1], _screen[i]);
            }

            _along[i] = total;
        }

        var ppu = view.PixelsPerUnit;
        for (var i = 0; i < n - 1; i++)
        {
            var a = _screen[i];
            var b = _screen[i + 1];
            var dir = b - a;
            var len = dir.Length();
            if (len < 1e-4f)
            {
                continue;
            }

            var ta = Fraction(i, n, total);
            var tb = Fraction(i + 1, n, total);
            var normal = new Vector2(-dir.Y, dir.X) / len;
            var na = normal * (WidthAt(ta) * ppu * 0.5f);
            var nb = normal * (WidthAt(tb) * ppu * 0.5f);
            var ca = ColorAt(ta);
            var cb = ColorAt(tb);
            backend.DrawQuad(a + na, b + nb, b - nb, a - na, ca, cb, cb, ca);
        }

        // Circles at every point: the caps at both ends and the joins between segments.
        for (var i = 0; i < n; i++)
        {
            var t = Fraction(i, n, total);
            var r = WidthAt(t) * ppu * 0.5f;
            if (r > 0f)
            {
                backend.DrawCircle(_screen[i], r, ColorAt(t));
            }
        }
    }

    private float Fraction(int i, int n, float total) => total > 1e-4f ? _along[i] / total : (n > 1 ? (float)i / (n - 1) : 0f);

    private float WidthAt(float t) => StartWidth + ((EndWidth - StartWidth) * t);

    private RgbaColor ColorAt(float t) => RgbaColor.Lerp(StartColor, EndColor, t);

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} positions.");
        }
    }
}
