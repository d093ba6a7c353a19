using System.Numerics;
using Septet.Engine.Hosting;

namespace Septet.Engine.Input;

/// <summary>The current loop's pointer and keyboard for this frame. Button 0 is the primary pointer; others never press.</summary>
public static class Input
{
    private static readonly InputState Idle = new();

    private static InputState State => GameLoop.Current?.GetService<InputState>() ?? Idle;

    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 MousePosition => State.PointerPosition;

    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerPressed;

    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;

    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerReleased;

    /// <summary>This frame's press landed on an interface widget, so the world under it should not act on it.</summary>
    public static bool PressClaimedByUi => State.PressClaimedByUi;

    public static bool GetKeyDown(Key key) => State.KeyDown(key);

    public static bool GetKey(Key key) => State.KeyHeld(key);
}
