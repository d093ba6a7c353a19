using System.Numerics;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.Rendering;

namespace Septet.Engine.Testing;

/// <summary>
/// Drives a headless host's pointer and keys through the loop's <see cref="InputState"/>, filled before each
/// frame as a window host does. Every operation runs at least one frame, so each press and release is seen.
/// World points go through the main camera; the *Screen forms take pixels (for interface tests).
/// </summary>
public sealed class InputScript(HeadlessHost host)
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly Pointer _input = new();

    public HeadlessHost Host => host;

    /// <summary>Presses at a world point and holds for one frame.</summary>
    public InputScript Press(Vector2 world) => PressScreen(ToScreen(world));

    public InputScript PressScreen(Vector2 screen)
    {
        if (_input.PointerHeld)
        {
            ReleaseScreen(_input.PointerPosition);
        }

        _input.PointerPosition = screen;
        _input.PointerHeld = true;
        Frame();
        return this;
    }

    /// <summary>Moves the held pointer to a world point in <paramref name="frames"/> even steps, one frame each.</summary>
    public InputScript DragTo(Vector2 world, int frames = 1) => DragToScreen(ToScreen(world), frames);

    public InputScript DragToScreen(Vector2 screen, int frames = 1)
    {
        var from = _input.PointerPosition;
        var n = Math.Max(1, frames);
        _input.PointerHeld = true;
        for (var i = 1; i <= n; i++)
        {
            _input.PointerPosition = Vector2.Lerp(from, screen, (float)i / n);
            Frame();
        }

        return this;
    }

    /// <summary>Drags the held pointer along a world path, one frame per <paramref name="stepDistance"/> world units.</summary>
    public InputScript DragAlong(IReadOnlyList<Vector2> worldPath, float stepDistance)
    {
        ArgumentNullException.ThrowIfNull(worldPath);
        if (stepDistance <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(stepDistance), "The step must be positive.");
        }

        if (worldPath.Count == 0)
        {
            return this;
        }

        if (!_input.PointerHeld)
        {
            Press(worldPath[0]);
        }

        var current = worldPath[0];
        for (var i = 1; i < worldPath.Count; i++)
        {
            var target = worldPath[i];
            var length = Vector2.Distance(current, target);
            var steps = Math.Max(1, (int)MathF.Ceiling(length / stepDistance));
            for (var s = 1; s <= steps; s++)
            {
                _input.PointerPosition = ToScreen(Vector2.Lerp(current, target, (float)s / steps));
                Frame();
            }

            current = target;
        }

        return this;
    }

    /// <summary>Releases where the pointer is, for one frame.</summary>
    public InputScript Release() => ReleaseScreen(_input.PointerPosition);

    public InputScript ReleaseAt(Vector2 world) => ReleaseScreen(ToScreen(world));

    public InputScript ReleaseScreen(Vector2 screen)
    {
        _input.PointerPosition = screen;
        _input.PointerHeld = false;
        Frame();
        return this;
    }

    /// <summary>Press and release at a world point: two frames.</summary>
    public InputScript Tap(Vector2 world) => Press(world).Release();

    public InputScript TapScreen(Vector2 screen) => PressScreen(screen).ReleaseScreen(screen);

    /// <summary>Moves the pointer without pressing (hover), for one frame.</summary>
    public InputScript MoveTo(Vector2 world) => MoveToScreen(ToScreen(world));

    public InputScript MoveToScreen(Vector2 screen)
    {
        _input.PointerPosition = screen;
        Frame();
        return this;
    }

    /// <summary>Holds a key for one frame, then releases it for one.</summary>
    public InputScript PressKey(Key key)
    {
        _input.SetKey(key, true);
        Frame();
        _input.SetKey(key, false);
        Frame();
        return this;
    }

    public InputScript HoldKey(Key key, bool held = true)
    {
        _input.SetKey(key, held);
        return this;
    }

    /// <summary>Runs frames with the pointer and keys as they are.</summary>
    public InputScript Wait(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }

        return this;
    }

    private void Frame()
    {
        var state = UiScript.InputOf(host);
        state.BeginFrame();
        state.SetPointer(_input.PointerPosition, _input.PointerHeld);
        foreach (var key in AllKeys)
        {
            state.SetKey(key, _input.Keys.Contains(key));
        }

        host.Step();
    }

    public static Vector2 ToScreen(Vector2 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("Pointer input at a world point needs a main camera in the scene.");
        return camera.WorldToScreen(new Vector3(world, 0f));
    }

    private sealed class Pointer
    {
        public Vector2 PointerPosition { get; set; }

        public bool PointerHeld { get; set; }

        public HashSet<Key> Keys { get; } = [];

        public void SetKey(Key key, bool held)
        {
            if (held)
            {
                Keys.Add(key);
            }
            else
            {
                Keys.Remove(key);
            }
        }
    }
}
