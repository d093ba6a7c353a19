using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.UI;

namespace Septet.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object and its children. The default state is entered on
/// the first frame the animator is enabled, and again after it was disabled (triggers are cleared then; bools
/// stay). Each frame the state's time advances, its curves are applied (absolute values: a key is the local
/// position, scale, z angle, colour or alpha the object takes; alpha goes to the object's canvas group if it has
/// one, else to its coloured component), the events whose time was passed are sent as
/// messages to this object's components, and then at most one transition is taken: transitions from any state
/// first, then those of the current state, in document order. Entering a state applies its pose at time 0 and
/// sends its events at time 0 at once. Properties a state does not key keep the value they had.
/// </summary>
public sealed class Animator : Component
{
    // Event times are compared with this slack so summed frame times land on the keyed time, not just before it.
    private const float Epsilon = 1e-5f;

    private AnimatorController? _controller;
    private bool[] _triggers = [];
    private bool[] _bools = [];

    // Playback belongs to this instance: a copy binds to its own children and starts from the default state.
    [NonSerialized]
    private CurveBinding[][] _bindings = [];
    [NonSerialized]
    private bool _bound;
    [NonSerialized]
    private int _state = -1;
    [NonSerialized]
    private float _elapsed;
    [NonSerialized]
    private int _generation;
    [NonSerialized]
    private bool _registered;

    // Holding: the pose can no longer change and no transition can fire until a parameter changes or the state's
    // time reaches _holdUntil (normalised), so a frame only counts time.
    [NonSerialized]
    private bool _holding;
    [NonSerialized]
    private float _holdUntil;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _holding = false;
            _bound = false;
            _state = -1;
            _generation++;
            _triggers = new bool[value?.Triggers.Count ?? 0];
            _bools = value == null ? [] : [.. value.BoolDefaults];
        }
    }

    /// <summary>Multiplies the frame time; 0 holds the current pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing, or the one that will be entered on the next frame.</summary>
    public string? CurrentStateName =>
        _controller == null ? null : _controller.States[_state >= 0 ? _state : _controller.DefaultState].Name;

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => _state >= 0 ? _elapsed : 0f;

    /// <summary>Time in the state over its length: 1 at the end of the first play, 2 after a second loop.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_controller == null || _state < 0)
            {
                return 0f;
            }

            var length = _controller.States[_state].Length;
            return length > 0f ? _elapsed / length : 1f;
        }
    }

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var i = Parameter(name, trigger: true);
        if (i >= 0)
        {
            _triggers[i] = true;
            _holding = false;
        }
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, trigger: true);
        if (i >= 0)
        {
            _triggers[i] = false;
            _holding = false;
        }
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, trigger: false);
        if (i >= 0 && _bools[i] != value)
        {
            _bools[i] = value;
            _holding = false;
        }
    }

    public bool GetBool(string name)
    {
        var i = Parameter(name, trigger: false);
        return i >= 0 && _bools[i];
    }

    /// <summary>Enters the named state now, from its start.</summary>
    public void Play(string stateName)
    {
        if (_controller == null)
        {
            Log.Warning($"Animator on '{Name}' has no controller; cannot play '{stateName}'.");
            return;
        }

        var i = _controller.FindState(stateName);
        if (i < 0)
        {
            Log.Warning($"Animator on '{Name}': {_controller.SourceName} has no state '{stateName}'.");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Animator on '{Name}' is inactive; '{stateName}' is not played.");
            return;
        }

        Bind();
        Enter(i);
    }

    protected internal override void OnEnable()
    {
        if (!_registered)
        {
            AnimatorSystem.For(SceneObject.Loop).Register(this);
            _registered = true;
        }
    }

    protected internal override void OnDisable()
    {
        if (_registered)
        {
            AnimatorSystem.For(SceneObject.Loop).Unregister(this);
            _registered = false;
        }

        _state = -1;
        _holding = false;
        _generation++;
        Array.Clear(_triggers);
    }

    internal void Advance(float deltaTime)
    {
        if (_controller == null)
        {
            return;
        }

        if (_holding)
        {
            _elapsed += deltaTime * Math.Max(0f, Speed);
            if (NormalizedTime + Epsilon < _holdUntil)
            {
                return;
            }

            _holding = false;
        }

        Bind();
        if (_state < 0)
        {
            if (!Enter(_controller.DefaultState))
            {
                return;
            }
        }
        else
        {
            var generation = _generation;
            var previous = _elapsed;
            _elapsed += deltaTime * Math.Max(0f, Speed);
            ApplyPose();
            FireEvents(previous, _elapsed);
            if (generation != _generation)
            {
                return;
            }
        }

        if (!TakeTransition())
        {
            MaybeHold();
        }
    }

    /// <summary>Starts holding once the state's pose has come to rest and nothing but time could move it on.</summary>
    private void MaybeHold()
    {
        var state = _controller!.States[_state];
        var still = state.Length <= 0f || (state.Loop ? state.Curves.Count == 0 : _elapsed >= state.Length);
        if (!still)
        {
            return;
        }

        var events = state.Events;
        for (var i = 0; i < events.Count; i++)
        {
            if (state.Loop || events[i].Time > _elapsed + Epsilon)
            {
                return;
            }
        }

        // A transition waiting for its exit time wakes the animator when that time comes.
        var until = float.PositiveInfinity;
        var now = NormalizedTime;
        foreach (var t in _controller.Transitions)
        {
            if ((t.From == _state || t.From == AnimatorTransition.AnyState) && t.ExitTime is float exit && exit > now)
            {
                until = MathF.Min(until, exit);
            }
        }

        _holdUntil = until;
        _holding = true;
    }

    /// <summary>False when the pose or an event left the state at once (deactivated the object, played another).</summary>
    private bool Enter(int state)
    {
        _holding = false;
        _state = state;
        _elapsed = 0f;
        var generation = ++_generation;
        ApplyPose();
        if (generation != _generation)
        {
            return false;
        }

        var events = _controller!.States[state].Events;
        for (var i = 0; i < events.Count && events[i].Time <= Epsilon; i++)
        {
            SceneObject.SendMessage(events[i].Function, events[i].Argument);
            if (generation != _generation)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when a transition was taken.</summary>
    private bool TakeTransition()
    {
        var transitions = _controller!.Transitions;
        for (var pass = 0; pass < 2; pass++)
        {
            var from = pass == 0 ? AnimatorTransition.AnyState : _state;
            for (var i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                if (t.From != from || (from == AnimatorTransition.AnyState && t.To == _state && !t.CanTransitionToSelf))
                {
                    continue;
                }

                if (t.ExitTime is float exit && NormalizedTime + Epsilon < exit)
                {
                    continue;
                }

                if (!ConditionsHold(t.Conditions))
                {
                    continue;
                }

                foreach (var c in t.Conditions)
                {
                    if (c.IsTrigger)
                    {
                        _triggers[c.Parameter] = false;
                    }
                }

                Enter(t.To);
                return true;
            }
        }

        return false;
    }

    private bool ConditionsHold(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            if (c.IsTrigger ? !_triggers[c.Parameter] : _bools[c.Parameter] != c.Value)
            {
                return false;
            }
        }

        return true;
    }

    private void ApplyPose()
    {
        var state = _controller!.States[_state];
        var time = LocalTime(state);
        var curves = state.Curves;
        var bindings = _bindings[_state];
        var generation = _generation;
        for (var i = 0; i < curves.Count; i++)
        {
            var binding = bindings[i];
            var t = binding.Transform;
            if (t == null || t.IsDestroyed)
            {
                continue;
            }

            var curve = curves[i];
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition:
                    t.LocalPosition = new Vector3(
                        curve.Sample(time, 0),
                        curve.Sample(time, 1),
                        curve.Width == 3 ? curve.Sample(time, 2) : t.LocalPosition.Z);
                    break;
                case AnimatedProperty.LocalScale:
                    t.LocalScale = curve.Width switch
                    {
                        1 => new Vector3(curve.Sample(time, 0)),
                        2 => new Vector3(curve.Sample(time, 0), curve.Sample(time, 1), t.LocalScale.Z),
                        _ => new Vector3(curve.Sample(time, 0), curve.Sample(time, 1), curve.Sample(time, 2)),
                    };
                    break;
                case AnimatedProperty.LocalRotationZ:
                    t.LocalEulerAngles = t.LocalEulerAngles with { Z = curve.Sample(time, 0) };
                    break;
                case AnimatedProperty.Color:
                    if (binding.Color != null)
                    {
                        binding.Color.Color = new(curve.Sample(time, 0), curve.Sample(time, 1), curve.Sample(time, 2), curve.Sample(time, 3));
                    }

                    break;
                case AnimatedProperty.Alpha:
                    if (binding.Group != null)
                    {
                        binding.Group.Alpha = curve.Sample(time, 0);
                    }
                    else if (binding.Color != null)
                    {
                        binding.Color.Color = binding.Color.Color.WithAlpha(curve.Sample(time, 0));
                    }

                    break;
                case AnimatedProperty.Active:
                    t.SceneObject.SetActive(curve.Sample(time, 0) >= 0.5f);
                    if (generation != _generation)
                    {
                        return;
                    }

                    break;
            }
        }
    }

    private void FireEvents(float previous, float current)
    {
        var state = _controller!.States[_state];
        var events = state.Events;
        if (events.Count == 0)
        {
            return;
        }

        var generation = _generation;
        var length = state.Length;
        var looping = state.Loop && length > 0f;
        var first = looping ? (long)((previous + Epsilon) / length) : 0;
        var last = looping ? (long)((current + Epsilon) / length) : 0;
        for (var cycle = first; cycle <= last; cycle++)
        {
            var offset = cycle * length;
            for (var i = 0; i < events.Count; i++)
            {
                var at = offset + events[i].Time;
                if (at > previous + Epsilon && at <= current + Epsilon)
                {
                    SceneObject.SendMessage(events[i].Function, events[i].Argument);
                    if (generation != _generation)
                    {
                        return;
                    }
                }
            }
        }
    }

    private float LocalTime(AnimatorState state)
    {
        if (state.Length <= 0f)
        {
            return 0f;
        }

        return state.Loop ? _elapsed % state.Length : Math.Min(_elapsed, state.Length);
    }

    private void Bind()
    {
        if (_bound || _controller == null)
        {
            return;
        }

        _bound = true;
        var states = _controller.States;
        _bindings = new CurveBinding[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var curves = states[s].Curves;
            var bindings = new CurveBinding[curves.Count];
            for (var i = 0; i < curves.Count; i++)
            {
                var curve = curves[i];
                var target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
                IColorTarget? color = null;
                CanvasGroup? group = null;
                if (target == null)
                {
                    Log.Warning($"Animator on '{Name}': {_controller.SourceName} state '{states[s].Name}' animates '{curve.Path}', which is not below this object.");
                }
                else if (curve.Property is AnimatedProperty.Color or AnimatedProperty.Alpha)
                {
                    // An alpha curve fades a whole interface subtree when the object has a canvas group.
                    group = curve.Property == AnimatedProperty.Alpha ? target.SceneObject.GetComponent<CanvasGroup>() : null;
                    color = target.SceneObject.GetComponent<IColorTarget>();
                    if (color == null && group == null)
                    {
                        Log.Warning($"Animator on '{Name}': {_controller.SourceName} state '{states[s].Name}' animates the colour of '{target.Name}', which has no coloured component.");
                    }
                }

                bindings[i] = new CurveBinding(target, color, group);
            }

            _bindings[s] = bindings;
        }
    }

    private int Parameter(string name, bool trigger)
    {
        var kind = trigger ? "trigger" : "bool";
        if (_controller == null)
        {
            Log.Warning($"Animator on '{Name}' has no controller; {kind} '{name}' is ignored.");
            return -1;
        }

        var i = trigger ? _controller.FindTrigger(name) : _controller.FindBool(name);
        if (i < 0)
        {
            Log.Warning($"Animator on '{Name}': {_controller.SourceName} has no {kind} '{name}'.");
        }

        return i;
    }
}
