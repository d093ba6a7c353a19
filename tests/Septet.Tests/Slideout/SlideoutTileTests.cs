using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Input;
using Septet.Engine.Rendering;
using Septet.Modes.Slideout;
using Septet.Shell;

namespace Septet.Tests.Slideout;

/// <summary>Tiles on hand-built boards and on shipped levels: bumps, removal, completion, rotators, saws.</summary>
public class SlideoutTileTests
{
    private static readonly RgbaColor Red = new(1f, 0f, 0f, 1f);

    /// <summary>How far from its hub a held tile may get, at unit scale.</summary>
    private const float Limit = 1.5f;

    /// <summary>
    /// A tile facing right at <paramref name="startX"/>, then a line of three tiles from x = 0. From −3 the
    /// tile slides and stops next to the line; from −1 its own cell ahead is taken and it stays.
    /// </summary>
    [Theory]
    [InlineData(-3f, -1f, true)]
    [InlineData(-1f, -1f, false)]
    public void A_hit_bumps_the_line_beyond_one_tile_every_tenth_and_flashes_the_first_red(float startX, float restX, bool slides)
    {
        var rig = new SlideoutRig();
        var tiles = rig.Board((startX, 0f, Direct.Right), (0f, 0f, Direct.Down), (1f, 0f, Direct.Down), (2f, 0f, Direct.Down));
        var mover = tiles[0];
        var audio = SlideoutRig.Audio;
        audio.Clear();
        var notes = SoundMgr.Instance!.NoteStep;

        rig.Input.Press(new Vector2(startX, 0f)).Release();
        Assert.Equal(slides, mover.Moving);
        const int Frames = 50;
        var bumped = new int[tiles.Length];
        var red = new bool[tiles.Length, Frames + 1];
        var stopped = slides ? -1 : 0;
        Array.Fill(bumped, -1);
        for (var f = 0; f <= Frames; f++)
        {
            if (f > 0)
            {
                rig.Shell.Host.Step();
            }

            if (stopped < 0 && !mover.Moving)
            {
                stopped = f;
            }

            for (var i = 0; i < tiles.Length; i++)
            {
                red[i, f] = tiles[i].TileSprite!.Color == Red;
                if (bumped[i] < 0 && tiles[i].GetComponent<Animator>()!.CurrentStateName == "Right")
                {
                    bumped[i] = f;
                }
            }
        }

        Assert.Equal(new Vector2(restX, 0f), Flat(mover.Transform.Position));

        // The first tile of the line turns red when it bumps: at once after a slide, 0.1 s after a blocked tap.
        var first = FirstRed(red, 1);
        Assert.InRange(first - (slides ? stopped : 6), slides ? 0 : -1, slides ? 0 : 1);
        Assert.InRange(RedFrames(red, 1), 10, 11);
        Assert.InRange(bumped[1] - first, 0, 1);

        // Then the bump runs down the line, one tile each 0.1 s (6 frames), and nothing else turns red.
        Assert.InRange(bumped[2] - bumped[1], 5, 7);
        Assert.InRange(bumped[3] - bumped[2], 5, 7);
        Assert.Equal(-1, FirstRed(red, 0));
        Assert.Equal(-1, FirstRed(red, 2));
        Assert.Equal(-1, FirstRed(red, 3));

        // A slide plays the next note; a blocked tap bumps the tapped tile itself and buzzes.
        Assert.Equal(slides ? notes + 1 : notes, SoundMgr.Instance.NoteStep);
        Assert.Equal(slides ? 0 : 1, audio.OneShots.Count(s => s.Clip.Name == nameof(SoundType.Error)));
        Assert.Equal(!slides, bumped[0] >= 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sliding_tile_leaves_at_the_board_bounds_or_on_touching_a_saw(bool saw)
    {
        var rig = new SlideoutRig();
        var tiles = rig.Board((saw ? -3f : 5f, 0f, Direct.Right), (0f, 4f, Direct.Up));
        var fx = saw ? rig.Saw(0f, 0f).Transform.Find("Fx")!.GetComponent<ParticleSystem>()! : null;
        var tile = tiles[0];
        var level = rig.FixtureLevel!;

        rig.Input.Press(Flat(tile.Transform.Position)).Release();
        var last = tile.Transform.Position.X;
        var lastAlpha = 1f;
        for (var f = 0; f < 60 && tile.SceneObject.ActiveSelf; f++)
        {
            Assert.InRange(last, -7.5f, 7.5f);
            Assert.Contains(tile, level.TotalTile);
            rig.Shell.Host.Step();
            if (tile.SceneObject.ActiveSelf)
            {
                last = tile.Transform.Position.X;
                lastAlpha = tile.TileSprite!.Color.A;

                // Fully shown until the last unit, then fading with the distance left, so nothing pops.
                Assert.Equal(Math.Clamp(7.5f - last, 0f, 1f), lastAlpha, 3);
            }
        }

        if (!saw)
        {
            Assert.True(lastAlpha < 0.45f, $"still {lastAlpha} visible in its last frame");
        }

        Assert.False(tile.SceneObject.ActiveSelf);
        Assert.False(tile.Moving);
        Assert.DoesNotContain(tile, level.TotalTile);
        Assert.Single(level.TotalTile);
        var x = tile.Transform.Position.X;
        if (saw)
        {
            // Trigger areas meet about 0.85 units before the saw's centre; the sparks fly where the tile is.
            Assert.InRange(x, -1.2f, 0f);
            Assert.True(fx!.IsPlaying);
            Assert.Equal(x, fx.Transform.Position.X, 0.2f);
        }
        else
        {
            // Removed in the very frame it passes the bound, not a frame later.
            Assert.True(x > 7.5f && last <= 7.5f, $"removed at {x} after {last}");
        }
    }

    [Fact]
    public void A_slide_starts_at_15_units_a_second_and_gains_10_every_second()
    {
        var rig = new SlideoutRig();
        var tile = rig.Board((-6f, 0f, Direct.Right), (0f, 4f, Direct.Up))[0];

        rig.Input.Press(new Vector2(-6f, 0f)).Release().Wait(29);

        // Frames moved so far, from the speed gained; the travel is the sum of the frame steps.
        var frames = (int)MathF.Round((tile.SpeedMove - TileTapOut.StartSpeed) * 60f / TileTapOut.Acceleration);
        Assert.InRange(frames, 29, 31);
        var travel = 0f;
        for (var k = 0; k < frames; k++)
        {
            travel += (15f + (10f * k / 60f)) / 60f;
        }

        Assert.Equal(-6f + travel, tile.Transform.Position.X, 0.02f);
        Assert.True(tile.Transform.Position.X > -6f + (15f * frames / 60f) + 1f, "a slide at a steady speed");
    }

    [Fact]
    public void The_last_removal_completes_and_space_after_a_partial_play_restores_the_board()
    {
        var rig = new SlideoutRig();
        rig.Load(2);
        var doc = SlideoutRig.Authoring(2);
        var steps = doc["solution"]!["steps"]!.AsArray();
        var level = rig.Level;
        var starts = level.CacheTile.Select(t => t.Transform.LocalPosition).ToArray();
        var completes = rig.Shell.Analytics.Count("level_complete");
        Vector2 Step(int i) => SlideoutRig.World(doc, steps[i]!["x"]!.GetValue<int>(), steps[i]!["y"]!.GetValue<int>());

        for (var i = 0; i < steps.Count - 1; i++)
        {
            rig.Tap(Step(i));
        }

        Assert.Single(level.TotalTile);
        Assert.Equal(completes, rig.Shell.Analytics.Count("level_complete"));

        // Space in the middle of the last tile's slide: it stops, and every tile is back where it began.
        var last = level.TotalTile[0];
        rig.Input.Tap(Step(steps.Count - 1)).Wait(2);
        Assert.True(last.Moving);
        rig.Input.PressKey(Key.Space);
        Assert.False(last.Moving);
        Assert.Equal(level.CacheTile.Count, level.TotalTile.Count);
        Assert.Equal(starts, level.CacheTile.Select(t => t.Transform.LocalPosition));
        Assert.All(level.CacheTile, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Equal(completes, rig.Shell.Analytics.Count("level_complete"));

        // The whole solution again: the shell completes in the frame the last tile goes, not before.
        for (var i = 0; i < steps.Count - 1; i++)
        {
            rig.Tap(Step(i));
        }

        rig.Input.Tap(Step(steps.Count - 1));
        while (level.TotalTile.Count > 0)
        {
            Assert.Equal(completes, rig.Shell.Analytics.Count("level_complete"));
            rig.Shell.Host.Step();
        }

        Assert.Equal(completes + 1, rig.Shell.Analytics.Count("level_complete"));
    }

    [Fact]
    public void A_held_tile_that_slides_away_is_released_once_it_is_past_one_and_a_half_units()
    {
        var rig = new SlideoutRig();
        RotatorAway rotator = null!;
        Conector? free = null;

        // The first shipped group with a held tile whose next two cells are free, so its slide takes it out of reach.
        foreach (var level in SlideoutRig.LevelsWithGroup(1))
        {
            rig.Load(level);
            rotator = rig.Shell.Menu.LevelObject!.GetComponentInChildren<RotatorAway>()!;
            free = rotator.ListTile.FirstOrDefault(c =>
            {
                var tile = c.Tiles!.GetComponent<TileTapOut>()!;
                var step = Flat(TileTapOut.MoveDirect(tile.MyDirect)) * c.Tiles.LossyScale.X;
                var ahead = Flat(c.Tiles.Position) + step;
                return Engine.Physics.Physics2D.OverlapPoint(ahead, TileTapOut.TileMask) == null
                    && Engine.Physics.Physics2D.OverlapPoint(ahead + step, TileTapOut.TileMask) == null;
            });
            if (free != null)
            {
                break;
            }
        }

        Assert.NotNull(free);
        var hub = Flat(rotator.Transform.Position);
        var held = rotator.ListTile.Count;

        rig.Input.Press(Flat(free.Tiles!.Position));
        var before = Vector2.Distance(hub, Flat(free.Tiles.Position));
        rig.Input.Release();
        for (var frames = 0; rotator.ListTile.Contains(free); frames++)
        {
            Assert.True(frames < 240, "the tile was never let go");
            // The hub checks before the tile moves on: still held after a frame that began past the limit
            // would mean the limit is further out.
            Assert.True(before <= Limit, $"still held after {before} units");
            before = Vector2.Distance(hub, Flat(free.Tiles.Position));
            rig.Shell.Host.Step();
        }

        var after = Vector2.Distance(hub, Flat(free.Tiles.Position));
        Assert.True(after > Limit, $"released at {after} units");
        Assert.Equal(held - 1, rotator.ListTile.Count);
        Assert.Same(rotator.Transform.Parent, free.Tiles.Parent);
        Assert.False(free.Line!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Inactive_held_tiles_are_released_one_a_frame()
    {
        var rig = new SlideoutRig();
        rig.Load(SlideoutRig.LevelsWithGroup(3).First());
        var rotator = rig.Shell.Menu.LevelObject!.GetComponentInChildren<RotatorAway>()!;
        var gone = rotator.ListTile.Take(2).ToArray();
        var kept = rotator.ListTile[2];
        foreach (var c in gone)
        {
            c.Tiles!.SceneObject.SetActive(false);
        }

        rig.Shell.Host.Step();
        Assert.Equal(2, rotator.ListTile.Count);
        rig.Shell.Host.Step();
        Assert.Equal([kept], rotator.ListTile);
        Assert.All(gone, c =>
        {
            Assert.Same(rotator.Transform.Parent, c.Tiles!.Parent);
            Assert.False(c.Line!.SceneObject.ActiveSelf);
        });
        Assert.NotSame(rotator.Transform.Parent, kept.Tiles!.Parent);
        Assert.True(kept.Line!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_saw_turns_clockwise_at_250_degrees_a_second_with_its_shadow()
    {
        var rig = new SlideoutRig();
        rig.Board((0f, 4f, Direct.Up));
        var saw = rig.Saw(0f, 0f);
        var blade = saw.Transform.Find("Blade")!;
        var shadow = saw.Transform.Find("Shadow")!;
        rig.Shell.Host.Step();
        for (var round = 0; round < 3; round++)
        {
            var from = RotatorAway.AngleOf(blade.Rotation);
            rig.Shell.Host.Step(12);
            var turned = RotatorAway.AngleOf(blade.Rotation) - from;
            turned = turned > 180f ? turned - 360f : turned < -180f ? turned + 360f : turned;
            Assert.Equal(-50f, turned, 0.5f);
            Assert.True(MathF.Abs(Quaternion.Dot(shadow.Rotation, blade.Rotation)) > 0.99999f);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static int FirstRed(bool[,] red, int tile)
    {
        for (var f = 0; f < red.GetLength(1); f++)
        {
            if (red[tile, f])
            {
                return f;
            }
        }

        return -1;
    }

    private static int RedFrames(bool[,] red, int tile)
    {
        var n = 0;
        for (var f = 0; f < red.GetLength(1); f++)
        {
            n += red[tile, f] ? 1 : 0;
        }

        return n;
    }
}
