using System.Numerics;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.Rendering;

namespace Septet.Engine.Testing;

/// <summary>
/// Drives a headless host's pointer and keys. Every operation runs at least one frame, so each press and
/// release is seen. World points go through the main camera; the *Screen forms take pixels (for interface tests).
/// </summary>
public sealed class InputScript(HeadlessHost host)
{
    private readonly ScriptedInput _input = host.Input;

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
        host.Step();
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
            host.Step();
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
                host.Step();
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
        host.Step();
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
        host.Step();
        return this;
    }

    /// <summary>Holds a key for one frame, then releases it for one.</summary>
    public InputScript PressKey(Key key)
    {
        _input.SetKey(key, true);
        host.Step();
        _input.SetKey(key, false);
        host.Step();
        return this;
    }

    public InputScript HoldKey(Key key, bool held = true)
    {
        _input.SetKey(key, held);
        return this;
    }

    public InputScript Wait(int frames = 1)
    {
        host.Step(frames);
        return this;
    }

    public static Vector2 ToScreen(Vector2 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("Pointer input at a world point needs a main camera in the scene.");
        return camera.WorldToScreen(new Vector3(world, 0f));
    }
}
