namespace Septet.Engine.Animation;

/// <summary>
/// Keys of one property of the object at <see cref="Path"/> (relative to the animated object, "" for itself),
/// interpolated linearly; before the first key the first value holds, after the last the last.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    internal AnimationCurve(string path, AnimatedProperty property, int width, float[] times, float[] values)
    {
        Path = path;
        Property = property;
        Width = width;
        _times = times;
        _values = values;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    /// <summary>Values per key (1 to 4).</summary>
    public int Width { get; }

    public int KeyCount => _times.Length;

    /// <summary>Component <paramref name="channel"/> of the value at <paramref name="time"/> seconds.</summary>
    public float Sample(float time, int channel)
    {
        var last = _times.Length - 1;
        if (time <= _times[0])
        {
            return _values[channel];
        }

        if (time >= _times[last])
        {
            return _values[(last * Width) + channel];
        }

        var i = 1;
        while (_times[i] < time)
        {
            i++;
        }

        var a = _values[((i - 1) * Width) + channel];
        if (Property == AnimatedProperty.Active)
        {
            return a;
        }

        var b = _values[(i * Width) + channel];
        var t = (time - _times[i - 1]) / (_times[i] - _times[i - 1]);
        return a + ((b - a) * t);
    }
}
