using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.UI;

namespace Septet.Engine.Testing;

/// <summary>
/// Drives interface widgets from tests through the real event system: the pointer is placed at the widget's screen
/// centre, pressed for one frame and released the next. Uses the loop's <see cref="InputState"/> (creating one if the
/// host has none) and starts each frame with <see cref="InputState.BeginFrame"/>.
/// </summary>
public static class UiScript
{
    public static InputState InputOf(HeadlessHost host)
    {
        var input = host.Loop.GetService<InputState>();
        if (input == null)
        {
            input = new InputState();
            host.Loop.SetService(input);
        }

        return input;
    }

    /// <summary>The window pixel at the centre of an interface object's rectangle.</summary>
    public static Vector2 ScreenCenterOf(SceneObject obj)
    {
        if (obj.Transform is not RectTransform rt || rt.Canvas == null)
        {
            throw new InvalidOperationException($"'{obj.Name}' is not on a canvas, so it has no place on the screen.");
        }

        CanvasRegistry.For(obj.Loop).Refresh();
        return rt.GetScreenCenter();
    }

    /// <summary>Presses and releases over the object's centre across two frames.</summary>
    public static void Click(HeadlessHost host, SceneObject obj) => ClickAt(host, ScreenCenterOf(obj));

    public static void Click(HeadlessHost host, Component widget) => Click(host, widget.SceneObject);

    public static void ClickAt(HeadlessHost host, Vector2 screen)
    {
        Press(host, screen);
        Release(host, screen);
    }

    public static void Press(HeadlessHost host, Vector2 screen) => Frame(host, screen, held: true);

    public static void Release(HeadlessHost host, Vector2 screen) => Frame(host, screen, held: false);

    /// <summary>Moves the pointer (held or not) and runs one frame.</summary>
    public static void Frame(HeadlessHost host, Vector2 screen, bool held)
    {
        var input = InputOf(host);
        input.BeginFrame();
        input.SetPointer(screen, held);
        host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames, releases there.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 10)
    {
        Press(host, from);
        for (var i = 1; i <= steps; i++)
        {
            Frame(host, Vector2.Lerp(from, to, i / (float)steps), held: true);
        }

        Release(host, to);
    }

    /// <summary>Turns the wheel over a point for one frame.</summary>
    public static void Wheel(HeadlessHost host, Vector2 screen, float notches)
    {
        var input = InputOf(host);
        input.BeginFrame();
        input.SetPointer(screen, input.PointerHeld);
        input.AddWheel(notches);
        host.Step();
    }
}
