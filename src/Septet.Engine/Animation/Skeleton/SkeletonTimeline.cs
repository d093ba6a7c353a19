namespace Septet.Engine.Animation;

/// <summary>
/// Keys of one property over time: each key has a time, a few values and the curve that leads to the next key
/// (a stepped key holds its values until the next one).
/// </summary>
internal sealed class SkeletonTimeline
{
    public const short Stepped = -1;

    private readonly float[] _times;
    private readonly float[] _values;
    private readonly short[] _curves;

    public SkeletonTimeline(int channels, float[] times, float[] values, short[] curves)
    {
        Channels = channels;
        _times = times;
        _values = values;
        _curves = curves;
    }

    public int Channels { get; }

    public float LastTime => _times[^1];

    /// <summary>The value of one channel at a time; before the first key the first key holds, after the last the last.</summary>
    public float Evaluate(float time, int channel)
    {
        var n = _times.Length;
        if (time <= _times[0] || n == 1)
        {
            return _values[channel];
        }

        if (time >= _times[n - 1])
        {
            return _values[((n - 1) * Channels) + channel];
        }

        var i = Segment(time);
        var a = _values[(i * Channels) + channel];
        var curve = _curves[i];
        if (curve == Stepped)
        {
            return a;
        }

        var b = _values[((i + 1) * Channels) + channel];
        var u = (time - _times[i]) / (_times[i + 1] - _times[i]);
        return a + ((b - a) * EaseMath.Evaluate((Ease)curve, u));
    }

    // The key at or before the time (the time lies strictly inside the keys).
    private int Segment(float time)
    {
        int lo = 0, hi = _times.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
