using System.Numerics;
using System.Text.Json.Nodes;
using Septet.Engine.Assets;
using Septet.Engine.Audio;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Testing;
using Septet.Modes.Twistoff;
using Septet.Shell;
using Septet.Tests.Quench;
using Septet.Tests.Shell;

namespace Septet.Tests.Twistoff;

/// <summary>The real main scene with the Twistoff levels; taps go through the pointer onto the holes.</summary>
internal sealed class TwistoffRig
{
    /// <summary>Ten seconds: far longer than any swing takes to settle or any fall to reach the finish zone.</summary>
    private const int MaxSettleFrames = 600;

    /// <summary>Frames in a row a piece must stay still to count as settled.</summary>
    private const int StillFrames = 40;

    private ScrewLevel? _fixture;

    public TwistoffRig()
    {
        Shell = new ShellRig(fixtureLevels: false);
        Input = new InputScript(Shell.Host);
        Shell.Play(GameMode.Twistoff);
        if (Shell.Menu.LevelObject == null)
        {
            Shell.Load(0);
        }
    }

    public ShellRig Shell { get; }

    public InputScript Input { get; }

    public ScrewLevel Level => Shell.Menu.LevelObject?.GetComponent<ScrewLevel>() ?? throw new InvalidOperationException("No Twistoff level on screen.");

    public static JsonNode Authoring(int level) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(QuenchRig.RepositoryRoot, "src", "Septet.LevelForge", "authoring", "twistoff", $"{level}.json")))!;

    public static Vector2 Point(JsonNode? p) => new(p![0]!.GetValue<float>(), p[1]!.GetValue<float>());

    public void Load(int level)
    {
        _fixture = null;
        Shell.Load(level);
    }

    /// <summary>Press and release at a world point, a frame each.</summary>
    public void Tap(Vector2 world) => Input.Tap(world);

    /// <summary>One stored move: select the screw, tap its new hole, wait for the board to come to rest.</summary>
    public void Move(Vector2 from, Vector2 to, int extraFrames = 0)
    {
        Tap(from);
        Tap(to);
        Shell.Host.Step(extraFrames);
        Settle();
    }

    /// <summary>Runs frames until no screw travels, every falling piece has been removed and every hanging one is still.</summary>
    public void Settle()
    {
        var still = 0;
        for (var i = 0; i < MaxSettleFrames; i++)
        {
            still = Still() ? still + 1 : 0;
            if (still >= StillFrames)
            {
                return;
            }

            Shell.Host.Step();
        }

        var level = _fixture ?? Shell.Menu.LevelObject?.GetComponent<ScrewLevel>();
        var moving = level == null ? "" : string.Join("; ", level.TotalJisaw.Select(p => p.SceneObject.GetComponent<Rigidbody2D>()!)
            .Where(b => b.BodyType == RigidbodyType2D.Dynamic)
            .Select(b => $"{b.SceneObject.Name} at {b.Position} turning {b.AngularVelocity:F1}°/s, pinned {ScrewLevel.IsPinned(b.SceneObject)}"));
        throw new InvalidOperationException($"the board did not settle: {moving}");
    }

    /// <summary>The clips played as one-shots so far (effects and notes).</summary>
    public static NullAudioBackend Audio => (NullAudioBackend)AudioSystem.Current!.Backend;

    public static int Played(SoundType sound) => Audio.OneShots.Count(s => s.Clip.Name == sound.ToString());

    /// <summary>
    /// Puts the shell's level away and builds a small board from the shipped assets: holes of the given kinds at
    /// world points, and 0.6-wide bars from one end point to the other with holes at the given points.
    /// </summary>
    public ScrewLevel Board((float X, float Y, ScrewType Kind)[] holes, params (Vector2 From, Vector2 To, Vector2[] Holes)[] bars)
    {
        Shell.Menu.LevelObject?.SetActive(false);
        var root = new SceneObject("Fixture");
        var level = root.AddComponent<ScrewLevel>();
        _fixture = level;
        var done = new SceneObject("Done");
        done.Transform.SetParent(root.Transform, false);
        done.SetActive(false);
        Set(level, "_objDone", done);
        var holePrefab = Resources.Load<SceneObject>("prefabs/twistoff/hole")!;
        var adPrefab = Resources.Load<SceneObject>("prefabs/twistoff/hole_ads")!;
        foreach (var (x, y, kind) in holes)
        {
            var hole = SceneObject.Instantiate(kind == ScrewType.Ads ? adPrefab : holePrefab, root.Transform);
            hole.Transform.Position = new Vector3(x, y, 0f);
            Set(hole.GetComponent<ScrewCheck>()!, "_typeScrew", kind);
        }

        SceneObject.Instantiate(Resources.Load<SceneObject>("prefabs/twistoff/finish")!, root.Transform);
        var piecePrefab = Resources.Load<SceneObject>("prefabs/twistoff/piece")!;
        foreach (var (from, to, cut) in bars)
        {
            var piece = SceneObject.Instantiate(piecePrefab, root.Transform);
            var centre = (from + to) / 2f;
            piece.Transform.Position = new Vector3(centre, 0f);
            var along = Vector2.Normalize(to - from) * ((Vector2.Distance(from, to) / 2f) + 0.3f);
            var across = new Vector2(-along.Y, along.X) * (0.3f / along.Length());
            piece.GetComponent<HoledPolygonCollider2D>()!.Points = [-along - across, along - across, along + across, -along + across];
            piece.GetComponent<HoledPolygonCollider2D>()!.Holes = [.. cut.Select(h => h - centre)];
        }

        Shell.Host.Step();
        return level;
    }

    public static ScrewCheck[] Holes(Component level) => [.. level.SceneObject.GetComponentsInChildren<ScrewCheck>()];

    public static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    private static void Set(object target, string field, object? value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);

    private bool Still()
    {
        var level = _fixture ?? Shell.Menu.LevelObject?.GetComponent<ScrewLevel>();
        return level == null || level.PiecesAtRest();
    }
}
