using System.Numerics;
using System.Text.Json.Nodes;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Testing;
using Septet.Modes.Boltdrop;
using Septet.Shell;
using Septet.Tests.Shell;

namespace Septet.Tests.Boltdrop;

/// <summary>One pull of a stored order: wait, then tap or drag the named key.</summary>
internal sealed record BoltdropPull(string Key, bool Drag, float Wait);

/// <summary>The real main scene with the Boltdrop levels; keys are tapped and dragged through the pointer.</summary>
internal sealed class BoltdropRig : ModeRig<BoltdropPull>
{
    /// <summary>After the last pull: the walk, the greeting and the 2 s celebration fit well inside this.</summary>
    public const float OutcomeSeconds = 14f;

    public BoltdropRig()
    {
        Shell = new ShellRig(fixtureLevels: false);
        Input = new InputScript(Shell.Host);
        Shell.Play(GameMode.Boltdrop);
    }

    public ShellRig Shell { get; }

    public InputScript Input { get; }

    public override HeadlessHost Host => Shell.Host;

    public BoltdropLevel Level => Shell.Menu.LevelObject?.GetComponent<BoltdropLevel>() ?? throw new InvalidOperationException("No Boltdrop level on screen.");

    public static IReadOnlyList<BoltdropPull> Pulls(JsonNode doc, string order)
    {
        var steps = doc[order]!["steps"]!.AsArray();
        var pulls = new List<BoltdropPull>(steps.Count);
        foreach (var s in steps)
        {
            pulls.Add(new BoltdropPull(s!["key"]!.GetValue<string>(), s["action"]!.GetValue<string>() == "drag", s["wait"]!.GetValue<float>()));
        }

        return pulls;
    }

    public override IReadOnlyList<BoltdropPull> SolutionSteps(int level) => Pulls(AuthoringDocument("boltdrop", level), "solution");

    public override void PlayStep(BoltdropPull step)
    {
        Host.Advance(step.Wait);
        var root = Shell.Menu.LevelObject ?? throw new InvalidOperationException("No level.");
        var key = root.Transform.Find(step.Key) ?? throw new InvalidOperationException($"No key {step.Key} in {root.Name}.");
        var p = key.Position;
        if (!step.Drag)
        {
            Input.Tap(new Vector2(p.X, p.Y));
            return;
        }

        var drag = key.SceneObject.GetComponent<KeyDragCtrl>()!;
        var from = new Vector2(p.X, p.Y);
        var to = drag.TargetPoint;
        Input.Press(from);
        for (var s = 1; s <= 12; s++)
        {
            Input.DragTo(Vector2.Lerp(from, to, s / 12f));
        }

        Input.Release();
    }

    /// <summary>Plays an order on the level on screen and waits for its outcome; null when none came.</summary>
    public bool? PlayOrder(IReadOnlyList<BoltdropPull> pulls)
    {
        var level = Level;
        foreach (var pull in pulls)
        {
            if (level.OutcomeReported)
            {
                return level.Won;
            }

            PlayStep(pull);
        }

        return Host.RunUntil(() => level.OutcomeReported, OutcomeSeconds) ? level.Won : null;
    }
}
