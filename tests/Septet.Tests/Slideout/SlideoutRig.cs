using System.Numerics;
using System.Text.Json.Nodes;
using Septet.Engine.Testing;
using Septet.Modes.Slideout;
using Septet.Shell;
using Septet.Tests.Quench;
using Septet.Tests.Shell;

namespace Septet.Tests.Slideout;

/// <summary>The real main scene with the Slideout levels; taps go through the pointer onto tiles and hubs.</summary>
internal sealed class SlideoutRig
{
    /// <summary>Longer than any slide or turn, so a wait that reaches it means something never settled.</summary>
    private const int MaxSettleFrames = 240;

    public SlideoutRig()
    {
        Shell = new ShellRig(fixtureLevels: false);
        Input = new InputScript(Shell.Host);
        Shell.Play(GameMode.Slideout);

        // Selecting the mode opens the grid instead when an earlier test left it on its last level.
        if (Shell.Menu.LevelObject == null)
        {
            Shell.Load(0);
        }
    }

    public ShellRig Shell { get; }

    public InputScript Input { get; }

    public TapOutLevel Level => Shell.Menu.LevelObject?.GetComponent<TapOutLevel>() ?? throw new InvalidOperationException("No Slideout level on screen.");

    /// <summary>A level's document: its board size, offset and solution steps, as the tool wrote them.</summary>
    public static JsonNode Authoring(int level) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(QuenchRig.RepositoryRoot, "src", "Septet.LevelForge", "authoring", "slideout", $"{level}.json")))!;

    /// <summary>The world point of a cell of the level's board.</summary>
    public static Vector2 World(JsonNode doc, int x, int y)
    {
        var w = doc["size"]!["width"]!.GetValue<int>();
        var h = doc["size"]!["height"]!.GetValue<int>();
        var s = Math.Min(20, Math.Min(144 / w, 210 / h)) / 20f;
        var ox = doc["offset"]!["x"]!.GetValue<double>();
        var oy = doc["offset"]!["y"]!.GetValue<double>();
        return new Vector2((float)ox + (s * (x - ((w - 1) / 2f))), (float)oy + (s * (y - ((h - 1) / 2f))));
    }

    public void Load(int level) => Shell.Load(level);

    public void Tap(Vector2 world)
    {
        Input.Tap(world);
        Settle();
    }

    /// <summary>Runs frames until no tile slides and no rotator turns.</summary>
    public void Settle()
    {
        for (var i = 0; i < MaxSettleFrames; i++)
        {
            if (Still())
            {
                return;
            }

            Shell.Host.Step();
        }

        throw new InvalidOperationException("the board did not settle");
    }

    private bool Still()
    {
        var root = Shell.Menu.LevelObject;
        if (root == null)
        {
            return true;
        }

        foreach (var tile in root.GetComponentsInChildren<TileTapOut>())
        {
            if (tile.Moving)
            {
                return false;
            }
        }

        foreach (var rotator in root.GetComponentsInChildren<RotatorAway>())
        {
            if (rotator.ListTile.Count > 0 && MathF.Abs(Delta(rotator)) > 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    private static float Delta(RotatorAway rotator)
    {
        var d = (rotator.NextAngle - rotator.ContainerAngle) % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return d > 180f ? d - 360f : d;
    }
}
