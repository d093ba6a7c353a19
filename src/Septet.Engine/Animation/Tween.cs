using Septet.Engine.Core;

namespace Septet.Engine.Animation;

/// <summary>
/// A running animation of one value of a component, and the handle to steer it. A tween starts when it is
/// created and advances once per frame in the loop's animation stage. Its start value is read at creation,
/// or, when a delay is set, read again when the delay ends, so it starts from wherever the target is then.
/// A tween whose target is destroyed stops silently: no more values, no completion callback. Tweens keep
/// running while their object is inactive.
/// </summary>
public abstract class Tween
{
    // Absorbs the rounding of summed frame times, so 30 frames of 1/60 s end a 0.5 s tween.
    private const double Epsilon = 1e-6;

    private Action? _onComplete;
    private Action? _onUpdate;
    private double _time;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private bool _started;

    protected Tween(Component target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The component whose value this tween drives; its destruction ends the tween.</summary>
    public Component Target { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public float Delay => _delay;

    /// <summary>True until the tween completes or is killed (also while it waits out its delay).</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the final value was applied, by playing to the end or by <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Creates a tween of any float, read and written through the given accessors, owned by <paramref name="owner"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, Component owner)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new FloatTween(owner, getter, setter, end, duration).Begin();
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before moving; call it before the tween's first frame.</summary>
    public Tween SetDelay(float seconds)
    {
        if (_time > 0)
        {
            Log.Warning($"A tween on {Target} got a delay after it had started; the delay is ignored.");
            return this;
        }

        _delay = Math.Max(0f, seconds);
        _started = _delay <= 0f;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all (-1: forever); completion comes after the last.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = loopType;
        return this;
    }

    /// <summary>Sets the callback run once, after the final value is applied (replaces an earlier one).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Sets the callback run after every frame's value is applied (replaces an earlier one).</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the final value and runs the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        if (!complete || Target.IsDestroyed)
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            Capture();
        }

        Apply(FinalForward() ? 1f : 0f);
        Finish();
    }

    internal Tween Begin()
    {
        Capture();
        _started = true;
        TweenRunner.For(Target.SceneObject.Loop).Add(this);
        return this;
    }

    internal void Advance(float deltaTime)
    {
        if (Target.IsDestroyed || Target.SceneObject.IsDestroyed)
        {
            IsActive = false;
            return;
        }

        _time += deltaTime;
        var playing = _time - _delay + Epsilon;
        if (playing < Epsilon)
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            Capture();
        }

        if (Duration <= 0f)
        {
            Complete();
            return;
        }

        var cycle = (long)(playing / Duration);
        if (_loops >= 0 && cycle >= _loops)
        {
            Complete();
            return;
        }

        var t = (float)((playing - (cycle * (double)Duration)) / Duration);
        if (_loopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            t = 1f - t;
        }

        Apply(EaseMath.Evaluate(Ease, t));
        Notify(_onUpdate, "update");
    }

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased fraction <paramref name="eased"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float eased);

    protected static float Lerp(float a, float b, float t) => (a * (1f - t)) + (b * t);

    private void Complete()
    {
        IsActive = false;
        Apply(FinalForward() ? 1f : 0f);
        Notify(_onUpdate, "update");
        Finish();
    }

    private void Finish()
    {
        IsComplete = true;
        Notify(_onComplete, "completion");
    }

    // A yoyo with an even number of cycles ends where it began.
    private bool FinalForward() => _loopType != LoopType.Yoyo || _loops < 0 || (_loops & 1) == 1;

    private void Notify(Action? callback, string what)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"The {what} callback of a tween on {Target} failed: {e}");
        }
    }
}
