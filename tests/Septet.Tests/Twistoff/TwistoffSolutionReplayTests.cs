using System.Numerics;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Tests.Twistoff;

/// <summary>
/// Every shipped level, played move by move from its stored solution through the real physics, loses exactly the
/// pieces the solver expects after each move and reaches the shell's completion once, on the last move.
/// </summary>
public class TwistoffSolutionReplayTests
{
    public const int LevelCount = 100;

    [Fact]
    public void Every_level_completes_on_the_last_move_of_its_stored_solution()
    {
        var rig = new TwistoffRig();
        var failures = new List<string>();
        for (var level = 0; level < LevelCount; level++)
        {
            var problem = Replay(rig, level, extraFrames: 0);
            if (problem != null)
            {
                failures.Add($"level {level}: {problem}");
            }
        }

        Assert.Empty(failures);
        Assert.Equal(LevelCount - 1, DataManager.GetGame(GameMode.Twistoff)!.CurrentLevel);
    }

    /// <summary>The physics has no random draws; what varies between players is when they tap. Taps later in the frame cycle give the same outcome.</summary>
    [Fact]
    public void Every_level_also_completes_when_each_move_waits_some_frames_longer()
    {
        var rig = new TwistoffRig();
        var failures = new List<string>();
        for (var level = 0; level < LevelCount; level++)
        {
            var problem = Replay(rig, level, extraFrames: 1 + (level % 7));
            if (problem != null)
            {
                failures.Add($"level {level}: {problem}");
            }
        }

        Assert.Empty(failures);
    }

    /// <summary>
    /// Pieces start held still by the level; whatever a move lets go must already be at rest where it hangs. Every
    /// piece of every level let go at once, before any move, stays where it was drawn.
    /// </summary>
    [Fact]
    public void Every_piece_already_rests_where_it_starts()
    {
        var rig = new TwistoffRig();
        var failures = new List<string>();
        for (var level = 0; level < LevelCount; level++)
        {
            rig.Load(level);
            rig.Shell.Host.Step(2);
            var bodies = rig.Level.TotalJisaw.Select(p => p.SceneObject.GetComponent<Rigidbody2D>()!).ToList();
            var start = bodies.Select(b => (b.Position, b.Rotation)).ToList();
            foreach (var b in bodies)
            {
                b.BodyType = RigidbodyType2D.Dynamic;
            }

            rig.Shell.Host.Advance(2f);
            for (var i = 0; i < bodies.Count; i++)
            {
                var moved = Vector2.Distance(bodies[i].Position, start[i].Position);
                var turned = MathF.Abs(bodies[i].Rotation - start[i].Rotation);
                if (moved > 0.02f || turned > 1f)
                {
                    failures.Add($"level {level}: {bodies[i].SceneObject.Name} moved {moved:F2} and turned {turned:F1}°");
                }
            }
        }

        Assert.Empty(failures);
    }

    internal static string? Replay(TwistoffRig rig, int level, int extraFrames)
    {
        var before = rig.Shell.Analytics.Count("level_complete");
        rig.Load(level);
        var doc = TwistoffRig.Authoring(level);
        var steps = doc["solution"]!.AsArray();
        var pieces = doc["pieces"]!.AsArray().Count;
        for (var i = 0; i < steps.Count; i++)
        {
            if (rig.Shell.Analytics.Count("level_complete") != before)
            {
                return $"completed early, before move {i}";
            }

            rig.Move(TwistoffRig.Point(steps[i]!["tapFrom"]), TwistoffRig.Point(steps[i]!["tapTo"]), extraFrames);
            var gone = pieces - rig.Level.TotalJisaw.Count;
            var expected = steps[i]!["gone"]!.GetValue<int>();
            if (gone != expected)
            {
                return $"after move {i} {gone} pieces are gone, the solver says {expected}";
            }
        }

        rig.Shell.Host.Advance(1.2f);
        var completions = rig.Shell.Analytics.Count("level_complete") - before;
        return completions == 1 ? null : $"{completions} completions after the stored solution";
    }
}
