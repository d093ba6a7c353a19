using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Modes.Voltwise;

/// <summary>
/// Shows its target once this object has stood still for a frame. A level sliding onto the mode screen would
/// otherwise drag its cords ten units behind it; they start hanging where the device comes to rest. The cord
/// starts as a straight line down and needs a moment to fold up to its plug, so its line fades in after that.
/// </summary>
public sealed class ShowWhenSettled : Component
{
    public SceneObject? Target;

    public float RelaxSeconds = 0.45f;

    public float FadeSeconds = 0.25f;

    private Vector3 _last;
    private bool _seen;
    private LineRenderer? _line;
    private RgbaColor _startColor;
    private RgbaColor _endColor;
    private float _shownFor = -1f;

    protected override void Update()
    {
        if (_shownFor >= 0f)
        {
            Fade();
            return;
        }

        if (Target == null || Target.ActiveSelf)
        {
            Enabled = false;
            return;
        }

        var now = Transform.Position;
        if (_seen && now == _last)
        {
            Target.SetActive(true);
            _line = Target.GetComponent<LineRenderer>();
            if (_line == null)
            {
                Enabled = false;
                return;
            }

            _startColor = _line.StartColor;
            _endColor = _line.EndColor;
            _shownFor = 0f;
            Fade();
            return;
        }

        _seen = true;
        _last = now;
    }

    private void Fade()
    {
        if (_line == null)
        {
            Enabled = false;
            return;
        }

        _shownFor += Time.DeltaTime;
        var t = FadeSeconds > 0f ? Math.Clamp((_shownFor - RelaxSeconds) / FadeSeconds, 0f, 1f) : (_shownFor >= RelaxSeconds ? 1f : 0f);
        _line.StartColor = _startColor.WithAlpha(_startColor.A * t);
        _line.EndColor = _endColor.WithAlpha(_endColor.A * t);
        if (t >= 1f)
        {
            Enabled = false;
        }
    }
}
