/*
 * Exercises the powered devices of the Voltwise mode: torch, hair dryer, doors, truck and cleaner.
 * Each test builds a small level with VoltwiseFixture, links the device to its targets through
 * fields, steps once so everything is set up, then drags plugs and advances time. Positions are
 * chosen so that beams and vehicles run along a vertical lane, and the results are read from
 * positions, charge states and the level's Completing flag.
 */
using System.Numerics;
using Septet.Modes.Voltwise;

namespace Septet.Tests.Voltwise;

public class DeviceTests
{
    [Fact]
    public void A_torch_beam_grows_to_the_phone_above_and_lights_it_only_if_still_seated_when_it_gets_there()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(0f, 0f));
        var sun = f.Add("sunphone", new Vector2(0f, 4f)).GetComponent<SunPin>()!;
        // The torch's plug starts at (1, -3), off the socket, so no beam exists until the drag
        // below seats it at the origin.
        var torch = f.Device<PlugDenPin>("torch", new Vector2(0f, -3f), 5f, new Vector2(1f, -3f));
        f.Host.Step();

        f.Drag(torch, Vector2.Zero, 10);
        var beam = torch._light!;
        f.Host.Advance(0.6f);
        // The beam's vertical scale is its length: it ends at the phone's height of 4, measured
        // from wherever the beam starts.
        Assert.Equal(MathF.Abs(4f - beam.Position.Y), beam.LocalScale.Y, 2);
        f.Host.Advance(1.3f);
        Assert.True(sun.IsCharge());

        // Picked up: the beam goes at once and the phone drains.
        f.Input.Press(Vector2.Zero).Wait(1);
        // Pressing on the seated plug is enough to unplug it; no movement is needed. One frame
        // later the length is zero and the charge is gone.
        Assert.Equal(0f, beam.LocalScale.Y);
        Assert.False(sun.IsCharge());
        f.Input.Release().Wait(1);

        // Seated again but picked up before the beam arrives: nothing is lit.
        f.Input.Press(Vector2.Zero).Wait(1).Release().Wait(10);
        // Ten frames after the reseating the beam is still on its way, so the plug is pulled off
        // to (1, -1). The two seconds that follow would be ample for a beam that kept growing.
        f.Input.Press(Vector2.Zero).Wait(1).DragTo(new Vector2(1f, -1f), 5).Release();
        f.Host.Advance(2f);
        Assert.False(sun.IsCharge());
    }

    [Fact]
    public void Paper_in_the_beam_lights_nothing_until_the_dryer_blows_it_away()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(0f, 0f));
        f.Socket(new Vector2(2f, -1f));
        var sun = f.Add("sunphone", new Vector2(0f, 4f)).GetComponent<SunPin>()!;
        // The paper hangs at height 2, halfway between the socket at 0 and the phone at 4, and so
        // lies in the beam's path.
        var paper = f.Add("paper", new Vector2(0f, 2f));
        var torch = f.Device<PlugDenPin>("torch", new Vector2(0f, -3f), 5f, new Vector2(1f, -3f));
        var dryer = f.Device<PlugHairDry>("dryer", new Vector2(2f, -3f), 3f, new Vector2(2.5f, -3.5f));
        // The dryer learns which papers to blow through this list, so it is filled before the
        // first step and before the dryer is plugged in.
        dryer._listPaper.Add(paper.Transform);
        f.Host.Step();

        f.Drag(torch, Vector2.Zero, 10);
        f.Host.Advance(2f);
        Assert.False(sun.IsCharge());

        f.Drag(dryer, new Vector2(2f, -1f), 10);
        Assert.True(dryer.HasBlown);
        // The paper needs time to fly: after 3.6 s it has gone from x = 0 to beyond 8, well
        // outside the beam's lane.
        f.Host.Advance(3.6f);
        Assert.True(paper.Transform.Position.X > 8f);

        // The torch is pulled out and seated again so that a new beam is cast along the lane now
        // that it is clear.
        f.Drag(torch, new Vector2(0.5f, -1.5f), 5);
        f.Drag(torch, Vector2.Zero, 5);
        f.Host.Advance(2f);
        Assert.True(sun.IsCharge());
    }

    [Fact]
    public void A_paper_on_a_socket_keeps_plugs_out_until_the_dryer_blows_it_off()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(0f, 1f));
        f.Socket(new Vector2(2f, -1f));
        // The paper lies exactly on the first socket. The second socket stays open for the dryer,
        // which must have power before it can clear the first.
        var paper = f.Add("paper", new Vector2(0f, 1f));
        var laptop = f.Device<PlugMacbook>("laptop", new Vector2(0f, -3f), 5f, new Vector2(0.5f, -3.5f));
        var dryer = f.Device<PlugHairDry>("dryer", new Vector2(2f, -3f), 3f, new Vector2(2.5f, -3.5f));
        dryer._listPaper.Add(paper.Transform);
        f.Host.Step();

        f.Drag(laptop, new Vector2(0f, 1f), 10);
        // The same drop succeeds further down once the paper has gone, so it is the paper and not
        // the cord or the distance that refuses the plug here.
        Assert.Null(laptop.Socket);

        f.Drag(dryer, new Vector2(2f, -1f), 10);
        f.Host.Advance(3.6f);
        f.Drag(laptop, new Vector2(0f, 1f), 5);
        Assert.NotNull(laptop.Socket);
        Assert.True(laptop.IsCharge());
    }

    [Fact]
    public void Doors_slide_two_units_open_while_powered_carrying_their_sockets_and_close_when_unplugged()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(2f, 0f));
        var left = f.Add("door_panel", new Vector2(-0.5f, 2f));
        var right = f.Add("door_panel", new Vector2(0.5f, 2f));
        // This socket is a child of the left panel, so it has to travel with it; both start at x =
        // -0.5 and must end at the same place.
        var carried = f.Socket(new Vector2(-0.5f, 2f), left.Transform);
        var door = f.Device<PlugDoor>("door", new Vector2(2f, -2f), 3f, new Vector2(2.5f, -2.5f));
        door._doorLeft = left.Transform;
        door._doorRight = right.Transform;
        f.Host.Step();

        f.Drag(door, new Vector2(2f, 0f), 10);
        f.Host.Advance(1f);
        // After one second the panel has covered about 1.5 of its 2 units (-0.5 to about -2), so
        // the door is caught while still moving. It ends at -2.5.
        Assert.InRange(left.Transform.Position.X, -2.1f, -1.9f);
        f.Host.Advance(1f);
        Assert.InRange(left.Transform.Position.X, -2.55f, -2.45f);
        Assert.InRange(right.Transform.Position.X, 2.45f, 2.55f);
        Assert.InRange(carried.Transform.Position.X, -2.55f, -2.45f);

        // Dropping the plug away from the socket cuts the power, and two seconds are enough for
        // both panels to return to where they started.
        f.Drag(door, new Vector2(2.5f, -1.5f), 5);
        f.Host.Advance(2f);
        Assert.InRange(left.Transform.Position.X, -0.55f, -0.45f);
        Assert.InRange(right.Transform.Position.X, 0.45f, 0.55f);
    }

    [Fact]
    public void The_truck_flips_the_switches_it_drives_through_and_stops_far_off()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(2f, 0f));
        var truck = f.Add("truck", new Vector2(-1f, -4f));
        var phone = f.Add("switchphone", new Vector2(-1f, 2f)).GetComponent<SwitchPhone>()!;
        var laptop = f.Add("switchlaptop", new Vector2(-1f, 4.5f)).GetComponent<SwitchMacbook>()!;
        // This phone stands at x = 1.5 while the truck drives up x = -1. It must stay dark, which
        // also keeps the level from completing.
        var aside = f.Add("switchphone", new Vector2(1.5f, 3f)).GetComponent<SwitchPhone>()!;
        var plug = f.Device<PlugTruck>("truck_plug", new Vector2(2f, -3f), 4f, new Vector2(2.5f, -3.5f));
        plug._truck = truck.Transform;
        f.Host.Step();

        f.Drag(plug, new Vector2(2f, 0f), 10);
        f.Host.Advance(5.5f);
        Assert.True(laptop.IsCharge());
        Assert.True(phone.IsCharge());
        Assert.False(aside.IsCharge());
        Assert.True(f.Level.Completing == false, "the phone beside the lane is not powered, so the level is not done");
        var stopped = truck.Transform.Position.Y;
        // The truck starts at y = -4 and halts just past 10, about 14 units on. The exact
        // comparison a second later shows that it has really stopped and is not merely slow.
        Assert.InRange(stopped, 10f, 10.2f);
        f.Host.Advance(1f);
        Assert.Equal(stopped, truck.Transform.Position.Y);
    }

    [Fact]
    public void The_cleaner_waits_at_a_brick_goes_on_when_it_leaves_and_ends_the_level_at_the_goal()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(2f, -1f));
        f.Socket(new Vector2(2f, 1f));
        var cleaner = f.Add("cleaner", new Vector2(-1f, -4f)).GetComponent<CleanerCtrl>()!;
        var left = f.Add("door_panel", new Vector2(-1f, 0f));
        var right = f.Add("door_panel", new Vector2(0f, 0f));
        // The brick is a child of the left panel, so opening the door is what moves it out of the
        // cleaner's lane at x = -1.
        f.Add("brick", new Vector2(-1f, 0f), left.Transform);
        var goal = f.Add("goal", new Vector2(-1f, 4f));
        goal.Name = "Goal";
        var plug = f.Device<PlugCleaner>("cleaner_plug", new Vector2(2f, -3f), 3f, new Vector2(2.5f, -3.5f));
        plug._cleaner = cleaner;
        var door = f.Device<PlugDoor>("door", new Vector2(3f, -3f), 5f, new Vector2(3.5f, -3.5f));
        door._doorLeft = left.Transform;
        door._doorRight = right.Transform;
        f.Host.Step();

        f.Drag(plug, new Vector2(2f, -1f), 10);
        f.Host.Advance(3f);
        Assert.False(cleaner.Driving);
        // The cleaner set off from y = -4 and stands just below the brick at y = 0, still plugged
        // in but not driving.
        Assert.InRange(cleaner.Transform.Position.Y, -1.2f, -0.5f);

        // The door carries the brick two units left, from x = -1 to -3. The cleaner then goes on
        // without being plugged in again and reaches the goal at y = 4 within the four seconds.
        f.Drag(door, new Vector2(2f, 1f), 10);
        f.Host.Advance(4f);
        Assert.True(f.Level.Completing);
    }
}
