using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Testing;
using Septet.Modes.Voltwise;
using Septet.Shell;
using Septet.Tests.Shell;

namespace Septet.Tests.Voltwise;

/// <summary>The real main scene with the Voltwise levels; plugs are dragged by the pointer.</summary>
internal sealed class VoltwiseRig
{
    /// <param name="seed">Seed of the game's random draws (the papers' delays, the screen colours).</param>
    public VoltwiseRig(int? seed = null)
    {
        Shell = new ShellRig(fixtureLevels: false);
        if (seed is { } s)
        {
            Rand.Seed(s);
        }

        Input = new InputScript(Shell.Host);
        Shell.Play(GameMode.Voltwise);
        if (Shell.Menu.LevelObject == null)
        {
            Shell.Load(0);
        }
    }

    public ShellRig Shell { get; }

    public InputScript Input { get; }

    public SceneObject LevelObject => Shell.Menu.LevelObject ?? throw new InvalidOperationException("No Voltwise level on screen.");

    public ChargeLevel Level => LevelObject.GetComponent<ChargeLevel>() ?? throw new InvalidOperationException("No ChargeLevel.");

    public int Completions => Shell.Analytics.Count("level_complete");

    public void Load(int level) => Shell.Load(level);

    /// <summary>The plug of a device of the level, by the device's object name: a device's plug or a self-contained one.</summary>
    public Component Plug(string device)
    {
        var obj = LevelObject.Transform.Find(device)?.SceneObject ?? throw new InvalidOperationException($"No device '{device}'.");
        return (Component?)obj.GetComponentInChildren<BasePlug>() ?? obj.GetComponentInChildren<PluginCtrl>() ?? throw new InvalidOperationException($"No plug on '{device}'.");
    }

    public static Collider2D? SocketOf(Component plug) => plug switch
    {
        BasePlug p => p.Socket,
        PluginCtrl p => p.Socket,
        _ => null,
    };

    public Vector3 Position(string path) =>
        LevelObject.Transform.Find(path)?.Position ?? throw new InvalidOperationException($"No '{path}'.");

    /// <summary>Presses on a plug, drags it in small steps to a world point, holds, releases, then waits.</summary>
    public void Drag(Component plug, Vector2 to, float waitSeconds = 0f)
    {
        var from = new Vector2(plug.Transform.Position.X, plug.Transform.Position.Y);
        Input.Press(from).DragAlong([from, to], 0.1f).Wait(2).Release();
        if (waitSeconds > 0f)
        {
            Shell.Host.Advance(waitSeconds);
        }
    }
}
