/*
 * Covers how plugs are dragged, seated, refused and charged, for the cord devices (BasePlug types)
 * and for the self-contained PluginCtrl. Most tests set up sockets and devices through
 * VoltwiseFixture, step once, then drag with the pointer and read Socket, IsPluged, IsCharge and
 * the level's Completing flag. SelfContained builds a PluginCtrl by hand, and CountingCtr stands
 * in as its controller to count its reports.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Modes.Voltwise;

namespace Septet.Tests.Voltwise;

public class PlugTests
{
    /// <summary>
    /// Offsets of 0 and 0.4 seat the plug and 0.5 does not, so the limit, measured from the
    /// socket's centre, lies between 0.4 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.4f, true)]
    [InlineData(0.5f, false)]
    public void A_plug_released_within_a_fifth_of_a_unit_of_a_socket_shape_jumps_to_the_socket_object(float away, bool seats)
    {
        var f = new VoltwiseFixture();
        var socket = f.Socket(new Vector2(1f, 1f));
        var plug = f.Device<PlugMacbook>("laptop", new Vector2(-2f, -2f), 8f, new Vector2(-1.5f, -2.5f));
        f.Host.Step();

        f.Drag(plug, new Vector2(1f + away, 1f));

        Assert.Equal(seats, plug.Socket == socket.GetComponent<Collider2D>());
        Assert.Equal(seats, plug.IsCharge());
        // A seated plug is moved onto the socket's own position, so a drop at 1.4 ends at 1; a
        // refused one stays where it was let go, at 1.5.
        var expected = seats ? new Vector2(1f, 1f) : new Vector2(1f + away, 1f);
        Assert.True(Vector2.Distance(expected, VoltwiseFixture.At(plug)) < 0.02f, $"plug at {plug.Transform.Position}");
    }

    [Fact]
    public void A_drag_past_the_cord_leaves_the_plug_at_its_last_reachable_point_and_a_released_plug_stays_put()
    {
        var f = new VoltwiseFixture();
        var plug = f.Device<PlugMacbook>("laptop", Vector2.Zero, 2f, new Vector2(0.5f, 0f));
        f.Host.Step();
        Assert.Equal(2f, plug.MaxDistance, 3);

        f.Input.Press(new Vector2(0.5f, 0f)).DragTo(new Vector2(1.5f, 0f), 10);
        // The body is dynamic only while held. Releasing makes it kinematic, which is what keeps
        // it still during the 60 frames after the release.
        Assert.Equal(RigidbodyType2D.Dynamic, plug._myRigid!.BodyType);
        f.Input.DragTo(new Vector2(6f, 0f), 10).Wait(3);
        var held = VoltwiseFixture.At(plug);
        // The pointer goes to x = 6, but the cord is anchored at 0 with a reach of 2. The plug had
        // already reached 1.5, so it has to stop between 1.5 and 2.
        Assert.InRange(held.X, 1.5f, 2f);

        f.Input.Release().Wait(60);
        Assert.Equal(RigidbodyType2D.Kinematic, plug._myRigid.BodyType);
        Assert.True(Vector2.Distance(held, VoltwiseFixture.At(plug)) < 0.01f, "the released plug moved on");
    }

    [Fact]
    public void A_socket_holds_one_plug_a_second_one_dropped_on_it_stays_free()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(0f, 1f));
        var first = f.Device<PlugMacbook>("laptop", new Vector2(-2f, -2f), 6f, new Vector2(-1.5f, -2.5f));
        var second = f.Device<PlugMacbook>("laptop", new Vector2(2f, -2f), 6f, new Vector2(2.5f, -2.5f));
        f.Host.Step();

        f.Drag(first, new Vector2(0f, 1f));
        f.Drag(second, new Vector2(0f, 1f));
        Assert.NotNull(first.Socket);
        Assert.Null(second.Socket);

        // Taking the first one out frees the socket again.
        f.Drag(second, new Vector2(2.5f, -1f));
        // The second plug was moved aside first, so the socket area is clear when the first leaves
        // and the next drag is a fresh drop onto an empty socket.
        f.Drag(first, new Vector2(-1.5f, -1f));
        f.Drag(second, new Vector2(0f, 1f));
        Assert.NotNull(second.Socket);
    }

    [Fact]
    public void A_plug_placed_on_a_socket_is_seated_at_set_up_and_reports_before_it_registers()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(1f, 1f));
        // The plug starts 0.05 from the socket, within seating range, so set-up seats it without
        // any input.
        var laptop = f.Device<PlugMacbook>("laptop", Vector2.Zero, 3f, new Vector2(1.05f, 1f));
        f.Host.Step();

        Assert.NotNull(laptop.Socket);
        Assert.True(laptop.IsCharge());
        Assert.Single(f.Level.ListPlug);

        // Its "OnCheckComplete" came while the level knew no plug, and an empty level is complete.
        Assert.True(f.Level.Completing);
    }

    [Fact]
    public void A_phone_charges_for_1_2_seconds_then_reports_and_a_phone_seated_in_the_asset_stays_as_drawn()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(0f, 2f));
        f.Socket(new Vector2(2f, 2f));
        var phone = f.Device<PlugPhone>("phone", Vector2.Zero, 4f, new Vector2(0.5f, -0.5f));
        // This phone's plug starts exactly on the second socket, unlike the first phone's, which
        // lies free.
        var seated = f.Device<PlugPhone>("phone", new Vector2(2f, 0f), 4f, new Vector2(2f, 2f));
        f.Host.Advance(0.5f);
        Assert.True(seated.IsFull);
        // Full and charged are separate states: a phone seated at set-up shows a full battery but
        // does not count as charged until it is plugged in by hand.
        Assert.False(seated.IsCharge());

        f.Drag(phone, new Vector2(0f, 2f), 10);
        f.Host.Advance(1f);
        Assert.False(phone.IsCharge());
        Assert.False(f.Level.Completing);
        // One second was short of the 1.2 s charge; 1.3 s is past it. The bar has then reached its
        // full height of 0.6.
        f.Host.Advance(0.3f);
        Assert.True(phone.IsCharge());
        Assert.Equal(0.6f, phone._batery!.DrawSize.Y, 3);

        // The level waits for the other phone, which only a fresh seating charges.
        Assert.False(f.Level.Completing);
        // Dragging the plug from its socket to the same spot lifts it and seats it again, which
        // starts the charge that was missing.
        f.Drag(seated, new Vector2(2f, 2f), 4);
        f.Host.Advance(1.3f);
        Assert.True(f.Level.Completing);
    }

    [Fact]
    public void A_self_contained_plug_ignores_input_without_a_controller_and_reports_a_full_bar_once()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(0f, 2f));
        f.Socket(new Vector2(2f, 2f));
        var plug = SelfContained(new Vector2(0f, 0f), 0f);
        // Both plugs start with an empty bar; this one's is overfilled later, just before it is
        // seated.
        var brimming = SelfContained(new Vector2(2f, 0f), 0f);
        f.Host.Step();

        f.Drag(plug, new Vector2(0f, 2f));
        // Without SetDelegate the plug has no controller to ask whether input is allowed, so the
        // drag leaves it unplugged.
        Assert.False(plug.IsPluged);

        var ctr = new CountingCtr();
        plug.SetDelegate(ctr);
        brimming.SetDelegate(ctr);
        f.Drag(plug, new Vector2(0f, 2f));
        Assert.True(plug.IsPluged, $"plug at {plug.Transform.Position}");
        f.Host.Advance(1.3f);
        Assert.True(plug.IsCharge());
        Assert.Equal(1, ctr.Done);

        // Seated with its bar already past full: full at once, nothing reported.
        brimming._batery!.DrawSize = new Vector2(0.3f, 0.7f);
        f.Drag(brimming, new Vector2(2f, 2f), 2);
        Assert.True(brimming.IsFull);
        f.Host.Advance(0.5f);
        // The count is still the single report from the first plug: a bar that does not have to
        // fill produces none.
        Assert.Equal(1, ctr.Done);
    }

    [Fact]
    public void A_power_bank_in_a_level_seats_by_its_pins_and_counts_with_the_other_devices()
    {
        var f = new VoltwiseFixture();
        f.Socket(new Vector2(0f, 2f));
        f.Socket(new Vector2(2f, 2f));
        var phone = f.Device<PlugPhone>("phone", new Vector2(2f, 0f), 4f, new Vector2(2.5f, -0.5f));
        var bankObject = f.Add("powerbank", Vector2.Zero);
        bankObject.Transform.Find("Limit")!.LocalPosition = new Vector3(4f, 0f, 0f);
        var bank = bankObject.GetComponentInChildren<PluginCtrl>()!;
        f.Host.Step();
        // The bank is a PluginCtrl, not a BasePlug, so the level keeps it in a list of its own.
        // Completion has to take both lists into account, as the phone below shows.
        Assert.Contains(bank, f.Level.ListPlugin);

        // A full phone does not finish the level while the bank is dark.
        f.Drag(phone, new Vector2(2f, 2f), 10);
        f.Host.Advance(1.4f);
        Assert.True(phone.IsCharge());
        Assert.False(f.Level.Completing);

        // Released just above the socket its pins overshoot it; released with the pins on it, it seats there.
        f.Drag(bank, new Vector2(0f, 2.45f));
        // The pins sit above the plug's own position, so a body at 2.45 puts them beyond the
        // socket at 2, while a body at 1.75 brings them onto it.
        Assert.False(bank.IsPluged);
        f.Drag(bank, new Vector2(0f, 1.75f));
        Assert.True(bank.IsPluged);
        Assert.Equal(new Vector2(0f, 2f), VoltwiseFixture.At(bank));

        // Its bar fills in 1.2 s and its report completes the level.
        f.Host.Advance(1f);
        Assert.False(f.Level.Completing);
        f.Host.Advance(0.4f);
        Assert.True(bank.IsCharge());
        Assert.True(f.Level.Completing);
    }

    /// <summary>
    /// Wires a plug with its limit 4 units right of the anchor, so it can reach a socket 2 units
    /// above. The references are assigned before the caller's first step. The bar argument is the
    /// battery's starting height, where 0 is empty.
    /// </summary>
    private static PluginCtrl SelfContained(Vector2 anchor, float bar)
    {
        var iphone = new SceneObject("Phone");
        iphone.Transform.Position = new Vector3(anchor, 0f);
        var limit = new SceneObject("Limit");
        limit.Transform.Position = new Vector3(anchor + new Vector2(4f, 0f), 0f);
        var battery = new SceneObject("Battery").AddComponent<SpriteRenderer>();
        battery.DrawSize = new Vector2(0.3f, bar);
        var full = new SceneObject("Full");
        full.SetActive(false);
        var empty = new SceneObject("Empty");
        var obj = new SceneObject("Plug");
        obj.Transform.Position = new Vector3(anchor + new Vector2(0.5f, -0.5f), 0f);
        obj.AddComponent<Rigidbody2D>().GravityScale = 0f;
        obj.AddComponent<CircleCollider2D>().Radius = 0.3f;
        obj.AddComponent<SpriteRenderer>();
        new SceneObject("Tip").Transform.SetParent(obj.Transform, false);
        var plug = obj.AddComponent<PluginCtrl>();
        plug._iphone = iphone;
        plug._limitPoint = limit;
        plug._batery = battery;
        plug._fullPin = full;
        plug._emptyPin = empty;
        return plug;
    }

    /// <summary>
    /// A controller that is always ready, so input is never refused on its account, and that only
    /// counts the finished reports it gets.
    /// </summary>
    private sealed class CountingCtr : BaseCtr
    {
        public int Done { get; private set; }

        public void OnCheckDone() => Done++;

        public bool IsReady() => true;
    }
}
