using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Modes.Slideout;
using Septet.Shell;

namespace Septet.Tests.Slideout;

public class SlideoutBehaviourTests
{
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
        var rig = new SlideoutRig();
        rig.Load(50);
        var rotator = rig.Shell.Menu.LevelObject!.GetComponentInChildren<RotatorAway>()!;
        var tile = rotator.ListTile[0].Tiles!;
        var hub = rotator.Transform.Position;

        rig.Input.Tap(new Vector2(hub.X, hub.Y));
        Assert.Equal(90f, rotator.NextAngle);
        rig.Shell.Host.Advance(0.1f);

        Assert.InRange(rotator.ContainerAngle, 25f, 45f);
        rig.Settle();
        Assert.Equal(90f, rotator.ContainerAngle, 3);
        Assert.True(Quaternion.Dot(tile.Rotation, Quaternion.Identity) > 0.9999f);
    }
}
