/*
 * Checks a single bottle's labels, water images and tick during pours, refills and emptying.
 * QuenchRig builds each small level from (capacity, contents, target) triples, and Seconds moves
 * simulated time so that a test can look in the middle of an animation. Some tests tap through the
 * controller, others call the bottle's methods directly. Many levels hold an extra bottle whose
 * target stays unmet, because a pour that leaves every target met would start the finale.
 */
using Septet.Shell;

namespace Septet.Tests.Quench;

public class QuenchBottleTests
{
    [Fact]
    public void A_bottle_starts_with_its_labels_water_and_target_mark()
    {
        var rig = new QuenchRig().Load(false, (5, 2, 3), (4, 1, null));
        var targeted = rig.Bottle(0);
        var plain = rig.Bottle(1);

        Assert.Equal(("2/5L", "(3L)", true), (targeted.TxtProgress.Value, targeted.TxtTrueCapacity.Value, targeted.LineRed.ActiveSelf));
        Assert.Equal(("1/4L", "", false), (plain.TxtProgress.Value, plain.TxtTrueCapacity.Value, plain.LineRed.ActiveSelf));
        // The fill is contents over capacity, here 2 / 5 = 0.4.
        Assert.Equal(0.4f, targeted.ImgWater.FillAmount, 0.001f);
        Assert.Equal(0f, targeted.ImgWaterFake.FillAmount);
        Assert.False(targeted.IsComplete());
        // A bottle without a target counts as complete whatever it holds, so it never holds up the
        // level.
        Assert.True(plain.IsComplete());
        Assert.False(targeted.ImgWaterFall.SceneObject.ActiveSelf);
        Assert.False(targeted.TxtFullCapacity!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pouring_out_of_a_full_bottle_switches_the_water_at_once_and_otherwise_starts_from_half()
    {
        var rig = new QuenchRig().Load(false, (4, 4, null), (4, 1, null), (2, 0, 1));
        var full = rig.Bottle(0);
        var part = rig.Bottle(1);

        full.PrepareDrank(true);
        part.PrepareDrank(false);

        Assert.Equal((0f, 1f, 2), (full.ImgWater.FillAmount, full.ImgWaterFake.FillAmount, full.ImgWaterFake.FillOrigin));
        // One litre of four is 0.25. The second image starts at half of that, 0.125, and grows to
        // 0.25 while the first drains to 0.
        Assert.Equal((0.25f, 0.125f, 3), (part.ImgWater.FillAmount, part.ImgWaterFake.FillAmount, part.ImgWaterFake.FillOrigin));
        // PrepareDrank also makes the bottle the last child of the level, so sibling order changes
        // with each pour.
        Assert.Equal(part.SceneObject, rig.Level.Transform.GetChild(rig.Level.Transform.ChildCount - 1).SceneObject);
        rig.Seconds(0.4f);
        Assert.Equal((0f, 0.25f), (part.ImgWater.FillAmount, part.ImgWaterFake.FillAmount));
    }

    [Fact]
    public void A_pour_that_empties_the_source_leaves_both_of_its_water_images_empty()
    {
        var rig = new QuenchRig().Load(false, (3, 2, null), (5, 0, null), (2, 0, 1));

        rig.Play("0>1");

        Assert.Equal((0f, 0f), (rig.Bottle(0).ImgWater.FillAmount, rig.Bottle(0).ImgWaterFake.FillAmount));
        Assert.Equal(0.4f, rig.Bottle(1).ImgWater.FillAmount, 0.001f);
    }

    [Fact]
    public void Receiving_the_target_ticks_when_the_fill_ends_and_a_refill_past_it_clears_the_tick()
    {
        var rig = new QuenchRig().Load(true, (5, 0, 3), (3, 3, null), (4, 0, 2));
        var bottle = rig.Bottle(0);
        rig.TapBottle(1);
        rig.TapBottle(0);

        // The two waits place the tick between 1.05 and 1.15 s after the second tap.
        rig.Seconds(1.05f);
        Assert.DoesNotContain(SoundType.Correct, rig.Sounds);
        rig.Seconds(0.1f);
        Assert.Contains(SoundType.Correct, rig.Sounds);
        rig.WaitIdle();
        Assert.Equal(1f, bottle.ImgTickDone.FillAmount);

        // A refill goes up to the capacity, 5, and so passes the target of 3.
        rig.Play("M>0");
        rig.Seconds(0.5f);
        Assert.Equal(5, bottle.CurCapacity);
        Assert.Equal(0f, bottle.ImgTickDone.FillAmount);
    }

    [Fact]
    public void Pouring_down_to_the_target_ticks_once_the_bottle_is_back_in_place()
    {
        var rig = new QuenchRig().Load(false, (5, 5, 2), (3, 0, null), (4, 0, 1));
        rig.TapBottle(0);
        rig.TapBottle(1);

        // Three litres leave and 2 remain, which is the target. The source ticks between 1.25 and
        // 1.35 s, later than a receiver does, because it must travel back first.
        rig.Seconds(1.25f);
        Assert.DoesNotContain(SoundType.Correct, rig.Sounds);
        Assert.Equal(0f, rig.Bottle(0).ImgTickDone.FillAmount);
        rig.Seconds(0.1f);
        Assert.Contains(SoundType.Correct, rig.Sounds);
        rig.Seconds(0.3f);
        Assert.Equal(1f, rig.Bottle(0).ImgTickDone.FillAmount);
    }

    [Fact]
    public void A_bottle_without_a_target_never_ticks()
    {
        var rig = new QuenchRig().Load(false, (4, 4, null), (3, 0, null), (2, 0, 1));

        // Bottle 1 is filled to 3 and then gives 2 away, so it is tested both as receiver and as
        // source.
        rig.Play("0>1");
        rig.Play("1>2");
        rig.Seconds(0.5f);

        Assert.Equal(0f, rig.Bottle(1).ImgTickDone.FillAmount);
        Assert.Equal(0f, rig.Bottle(0).ImgTickDone.FillAmount);
    }

    [Fact]
    public void Emptying_a_bottle_is_immediate_and_applies_the_tick_rule()
    {
        var rig = new QuenchRig().Load(false, (4, 3, 0), (3, 0, 1));
        var bottle = rig.Bottle(0);

        // No pour runs here: count, label and water change within the call, and only the tick is
        // animated. The target of 0 is met by an empty bottle.
        bottle.OnEmptyBottle();

        Assert.Equal((0, "0/4L", 0f), (bottle.CurCapacity, bottle.TxtProgress.Value, bottle.ImgWater.FillAmount));
        Assert.True(bottle.IsEmpty());
        rig.Seconds(0.3f);
        Assert.Equal(1f, bottle.ImgTickDone.FillAmount);
    }
}
