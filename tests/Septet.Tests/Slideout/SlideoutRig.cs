using System.Numerics;
using System.Text.Json.Nodes;
using Septet.Engine.Assets;
using Septet.Engine.Audio;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Testing;
using Septet.Modes.Slideout;
using Septet.Shell;
using Septet.Tests.Quench;
using Septet.Tests.Shell;

namespace Septet.Tests.Slideout;

/// <summary>The real main scene with the Slideout levels; taps go through the pointer onto tiles and hubs.</summary>
internal sealed class SlideoutRig : ModeRig<Vector2>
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

    public override HeadlessHost Host => Shell.Host;

    public TapOutLevel Level => Shell.Menu.LevelObject?.GetComponent<TapOutLevel>() ?? throw new InvalidOperationException("No Slideout level on screen.");

    /// <summary>A level's document: its board size, offset and solution steps, as the tool wrote them.</summary>
    public static JsonNode Authoring(int level) => AuthoringDocument("slideout", level);

    /// <summary>The stored taps of a level, as world points.</summary>
    public override IReadOnlyList<Vector2> SolutionSteps(int level)
    {
        var doc = Authoring(level);
        return [.. doc["solution"]!["steps"]!.AsArray().Select(s => World(doc, s!["x"]!.GetValue<int>(), s["y"]!.GetValue<int>()))];
    }

    public override void PlayStep(Vector2 step) => Tap(step);

    /// <summary>The shipped levels whose first rotator holds at least <paramref name="hands"/> tiles, in order.</summary>
    public static IEnumerable<int> LevelsWithGroup(int hands) =>
        Enumerable.Range(0, 100).Where(n => Authoring(n)["rotators"]!.AsArray() is { Count: > 0 } r && r[0]!["hands"]!.AsArray().Count >= hands);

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

    /// <summary>The clips played as one-shots so far (effects and notes).</summary>
    public static NullAudioBackend Audio => (NullAudioBackend)AudioSystem.Current!.Backend;

    public void Load(int level) => Shell.Load(level);

    /// <summary>
    /// Puts the shell's level away and builds a board by hand at unit scale: one tile per entry, on the
    /// world point given, from the shipped tile asset. Runs a frame so the tiles register.
    /// </summary>
    public TileTapOut[] Board(params (float X, float Y, Direct Dir)[] tiles)
    {
        Shell.Menu.LevelObject?.SetActive(false);
        var root = new SceneObject("Fixture");
        FixtureLevel = root.AddComponent<TapOutLevel>();
        var board = new SceneObject("Board");
        board.Transform.SetParent(root.Transform, false);
        var prefab = Resources.Load<SceneObject>("prefabs/slideout/tile") ?? throw new InvalidOperationException("No tile asset.");
        var made = new TileTapOut[tiles.Length];
        for (var i = 0; i < tiles.Length; i++)
        {
            var obj = SceneObject.Instantiate(prefab, board.Transform);
            obj.Transform.LocalPosition = new Vector3(tiles[i].X, tiles[i].Y, 0f);
            made[i] = obj.GetComponent<TileTapOut>()!;
            made[i].MyDirect = tiles[i].Dir;
        }

        Shell.Host.Step();
        return made;
    }

    /// <summary>The controller of the board built by <see cref="Board"/>.</summary>
    public TapOutLevel? FixtureLevel { get; private set; }

    /// <summary>A saw from the shipped asset on the hand-built board.</summary>
    public SceneObject Saw(float x, float y)
    {
        var prefab = Resources.Load<SceneObject>("prefabs/slideout/saw") ?? throw new InvalidOperationException("No saw asset.");
        var saw = SceneObject.Instantiate(prefab, FixtureLevel!.Transform.Find("Board"));
        saw.Transform.LocalPosition = new Vector3(x, y, 0f);
        return saw;
    }

    public void Tap(Vector2 world)
    {
        Input.Tap(world);
        Settle();
    }

    /// <summary>Runs frames until no tile slides and no rotator turns.</summary>
    public void Settle() => RunUntilSettled(MaxSettleFrames, "the board did not settle");

    protected override bool Settled => Still();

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
