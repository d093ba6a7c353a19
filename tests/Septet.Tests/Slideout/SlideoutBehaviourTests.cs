/*
 * Checks Slideout's rounding, its level generation command, and how tiles and hubs answer taps on
 * shipped levels. The tap tests read a level's authoring document to find a cell, convert it to a
 * world point with SlideoutRig.World, and send a pointer tap there. A tap through the rig runs
 * until the board is still, while one through rig.Input returns earlier, which lets a test look at
 * a turn in progress.
 */
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Modes.Slideout;
using Septet.Shell;

namespace Septet.Tests.Slideout;

public class SlideoutBehaviourTests
{
    /// <summary>
    /// Doubling, rounding and halving snaps to halves: 2.26 gives 4.52, then 5, then 2.5. The tie
    /// 1.25 gives 2.5, then 3, then 1.5, where rounding ties to even would give 1.0.
    /// </summary>
    [Theory]
    [InlineData(2.26f, 2.5f)]
    [InlineData(2.24f, 2.0f)]
    [InlineData(1.25f, 1.5f)]
    [InlineData(-1.25f, -1.5f)]
    public void Snapping_at_unit_scale_rounds_to_half_cells_with_ties_away_from_zero(float x, float snapped)
    {
        Assert.Equal(snapped, TileTapOut.RoundHalfAway(2f * x) / 2f);
    }

    [Fact]
    public void The_generation_command_logs_the_time_and_four_days()
    {
        _ = new Engine.Hosting.HeadlessHost();
        // Cleared after the host is created, so that only lines logged from here on are counted.
        Log.Clear();

        new SceneObject("Gen").AddComponent<GenLevelSlideout>().OnGenLevel();

        Assert.Equal(2, Log.Lines.Count);
        Assert.Equal("4", Log.Lines[1].Message);
    }

    [Fact]
    public void A_tapped_tile_slides_out_and_space_brings_every_tile_back()
    {
        var rig = new SlideoutRig();
        var doc = SlideoutRig.Authoring(0);
        var first = doc["solution"]!["steps"]![0]!;
        var count = rig.Level.TotalTile.Count;

        // Solution steps are stored as board cells, so they must be converted to world points
        // before tapping.
        rig.Tap(SlideoutRig.World(doc, first["x"]!.GetValue<int>(), first["y"]!.GetValue<int>()));
        Assert.Equal(count - 1, rig.Level.TotalTile.Count);
        Assert.Equal(1, SoundMgr.Instance!.NoteStep);

        rig.Shell.PressKey(Key.Space);
        Assert.Equal(count, rig.Level.TotalTile.Count);
        Assert.All(rig.Level.CacheTile, t => Assert.True(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_hub_tap_turns_its_group_counter_clockwise_at_300_degrees_a_second_keeping_tiles_upright()
    {
        // The first level from the middle of the set whose first hub makes a quarter turn on the first tap.
        SlideoutRig? rig = null;
        RotatorAway? rotator = null;
        for (var n = 50; n < 100 && rotator == null; n++)
        {
            if (SlideoutRig.Authoring(n)["rotators"]!.AsArray().Count == 0)
            {
                continue;
            }

            rig = new SlideoutRig();
            rig.Load(n);
            var first = rig.Shell.Menu.LevelObject!.GetComponentInChildren<RotatorAway>()!;
            var at = first.Transform.Position;
            rig.Input.Tap(new Vector2(at.X, at.Y));
            // NextAngle is the target angle, set by the tap before the turn finishes. Any target
            // other than 90 sends the search on to the next level with a fresh rig.
            rotator = first.NextAngle == 90f ? first : null;
        }

        Assert.NotNull(rotator);
        var tile = rotator.ListTile[0].Tiles!;
        rig!.Shell.Host.Advance(0.1f);

        // At 300 degrees a second, 0.1 s turns about 30 degrees; the range leaves room for frames
        // already run by the tap.
        Assert.InRange(rotator.ContainerAngle, 25f, 45f);
        rig.Settle();
        Assert.Equal(90f, rotator.ContainerAngle, 3);
        // A dot product near 1 means the tile's world rotation is still the identity, although its
        // group has turned by 90 degrees.
        Assert.True(Quaternion.Dot(tile.Rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void A_half_turn_that_would_set_an_arm_on_a_taken_cell_leaves_the_hub_still_and_buzzes()
    {
        // The first shipped T or L group: some arm has no arm opposite it, so a half turn swings it onto a ring cell.
        var (level, hub) = Enumerable.Range(0, 100)
            .SelectMany(n => SlideoutRig.Authoring(n)["rotators"]!.AsArray().Select(r => (n, r!)))
            .First(e =>
            {
                var hands = e.Item2["hands"]!.AsArray().Select(h => h!.GetValue<int>()).ToList();
                // Arms are numbered 0 to 3, with opposites two apart. Hands 0, 1, 2 qualify
                // because 1 lacks 3; hands 0 and 2 do not.
                return hands.Exists(h => !hands.Contains((h + 2) % 4));
            });
        var rig = new SlideoutRig();
        rig.Load(level);
        var doc = SlideoutRig.Authoring(level);
        var at = SlideoutRig.World(doc, hub["position"]!["x"]!.GetValue<int>(), hub["position"]!["y"]!.GetValue<int>());
        // The hub is matched by position, so the test does not rely on components coming in
        // document order.
        var rotator = rig.Shell.Menu.LevelObject!.GetComponentsInChildren<RotatorAway>()
            .First(r => Vector2.Distance(new Vector2(r.Transform.Position.X, r.Transform.Position.Y), at) < 0.01f);

        // Fill every empty cell around the hub, so a check point is taken and the half turn has nowhere to land.
        var prefab = Resources.Load<SceneObject>("prefabs/slideout/tile")!;
        var held = rotator.ListTile.Select(c => c.Tiles!.Position).ToList();
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                var local = rotator.Transform.LocalPosition + new Vector3(dx, dy, 0f);
                var world = rotator.Transform.Parent!.TransformPoint(local);
                // The hub's own cell and those of its held tiles are skipped, so no cell gets a
                // second tile.
                if ((dx, dy) != (0, 0) && !held.Exists(p => Vector3.Distance(p, world) < 0.01f))
                {
                    SceneObject.Instantiate(prefab, rotator.Transform.Parent).Transform.LocalPosition = local;
                }
            }
        }

        // The new tiles need a frame to register before the tap can find them in the way.
        rig.Shell.Host.Step();
        // One-shots accumulate, so the buzz is checked as a difference from this count.
        var errors = SlideoutRig.Audio.OneShots.Count(o => o.Clip.Name == nameof(SoundType.Error));
        rig.Input.Tap(at);
        rig.Settle();

        Assert.Equal(0f, rotator.NextAngle);
        Assert.Equal(held, rotator.ListTile.Select(c => c.Tiles!.Position).ToList());
        Assert.Equal(errors + 1, SlideoutRig.Audio.OneShots.Count(o => o.Clip.Name == nameof(SoundType.Error)));
    }
}
