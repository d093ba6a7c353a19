/*
 * Checks what SceneObject.Instantiate copies, shares, redirects or drops. Sources are either
 * templates loaded from a prefab document or live objects built in the test, and DocProbe supplies
 * fields of many kinds to compare. References inside the copied tree must point to the copy's own
 * parts, references outside it stay as they are, plain data is duplicated and assets are shared.
 * The remaining tests cover when hooks run and where a copy lands under a new parent.
 */
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Assets;

public class InstantiateTests
{
    /// <summary>
    /// References are looked up from the document's root: the Slot probe names "Slot" and so gets
    /// itself, while "." on the root probe means the root. The child also carries values away from
    /// their defaults, such as its tag, layer, inactive state and disabled probe, so that a copy
    /// which forgets one is noticed.
    /// </summary>
    private const string Rack = """
        { "name": "Rack", "components": [ { "type": "DocProbe", "Target": { "ref": "Slot" }, "Peers": [ { "ref": "Slot" }, { "ref": "." } ],
                                            "Settings": { "Count": 3 }, "Numbers": [4, 5], "Notes": "notes/n", "Prefab": "prefabs/slot" } ],
          "children": [ { "name": "Slot", "tag": "Finish", "layer": 8, "position": [1, 2], "active": false,
                          "components": [ { "type": "PanelTransform", "Padding": 4 }, { "type": "DocProbe", "Peer": { "ref": "Slot" }, "enabled": false } ] } ] }
        """;

    [Fact]
    public void A_copy_of_a_template_points_into_itself_and_shares_assets()
    {
        // The rack names a note and another prefab, so both files must exist for its asset fields
        // to be filled.
        using var assets = new TempAssets().Write("prefabs/rack.json", Rack).Write("prefabs/slot.json", """{ "name": "S" }""").Write("notes/n.txt", "n");
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });
        var template = Resources.Load<SceneObject>("prefabs/rack")!;
        var original = template.GetComponent<DocProbe>()!;

        var copy = SceneObject.Instantiate(template);
        var probe = copy.GetComponent<DocProbe>()!;
        var slot = copy.Transform.Find("Slot")!.SceneObject;

        Assert.False(copy.IsTemplate);
        Assert.Contains(copy, host.Loop.Roots);
        Assert.Same(slot, probe.Target);
        // List elements are redirected one by one and keep their order: first the copy's slot,
        // then the copy's own root probe.
        Assert.Equal([slot.GetComponent<DocProbe>()!, probe], probe.Peers);
        Assert.Same(slot.GetComponent<DocProbe>(), slot.GetComponent<DocProbe>()!.Peer);
        // Lists and nested settings need their own instances, otherwise edits to a copy would leak
        // into the template and into later copies.
        Assert.NotSame(original.Peers, probe.Peers);
        Assert.NotSame(original.Numbers, probe.Numbers);
        Assert.Equal([4, 5], probe.Numbers);
        Assert.NotSame(original.Settings, probe.Settings);
        Assert.Equal(3, probe.Settings.Count);
        // Assets are not part of the tree, so the copy holds the same instances as the template.
        Assert.Same(original.Notes, probe.Notes);
        Assert.Same(original.Prefab, probe.Prefab);
        Assert.Equal(("Finish", 8, false), (slot.Tag, slot.Layer, slot.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 0), slot.Transform.LocalPosition);
        Assert.Equal(4f, Assert.IsType<PanelTransform>(slot.Transform).Padding);
        Assert.False(slot.GetComponent<DocProbe>()!.Enabled);

        // Changing the copy leaves the template alone.
        probe.Numbers.Add(6);
        probe.Settings.Count = 9;
        Assert.Equal([4, 5], original.Numbers);
        Assert.Equal(3, original.Settings.Count);
    }

    [Fact]
    public void A_copy_of_a_live_object_keeps_outer_references_and_drops_delegates()
    {
        var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var outsideProbe = outside.AddComponent<DocProbe>();
        var parent = new SceneObject("parent");
        var original = new SceneObject("original");
        var child = new SceneObject("child");
        child.Transform.SetParent(original.Transform);
        var probe = original.AddComponent<DocProbe>();
        var childProbe = child.AddComponent<DocProbe>();
        probe.Target = outside;
        probe.TargetTransform = child.Transform;
        probe.Peer = outsideProbe;
        // Mixes a probe inside the copied tree with one outside it: the copy's list must redirect
        // the first and keep the second.
        probe.Peers = [childProbe, outsideProbe];
        probe.Callback = () => { };
        original.Transform.LocalPosition = new Vector3(5, 0, 0);

        var copy = SceneObject.Instantiate(original, parent.Transform);
        var copied = copy.GetComponent<DocProbe>()!;
        var copiedChild = copy.Transform.Find("child")!;

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The position is carried over as a local one, so the copy keeps (5, 0, 0) relative to its
        // new parent.
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.LocalPosition);
        Assert.Same(outside, copied.Target);
        Assert.Same(outsideProbe, copied.Peer);
        Assert.Same(copiedChild, copied.TargetTransform);
        Assert.Equal([copiedChild.SceneObject.GetComponent<DocProbe>()!, outsideProbe], copied.Peers);
        // A delegate could still act on the original's state, so the copy starts without it.
        Assert.Null(copied.Callback);
        // Redirecting must happen on the copy only; the original still points to its own child.
        Assert.Same(child.Transform, probe.TargetTransform);
        _ = host;
    }

    [Fact]
    public void A_copy_awakens_under_its_parent_with_references_already_set()
    {
        using var assets = new TempAssets().Write("prefabs/rack.json", Rack).Write("prefabs/slot.json", """{ "name": "S" }""").Write("notes/n.txt", "n");
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });
        var hidden = new SceneObject("hidden");
        // An inactive parent holds back the hooks, which lets the test separate making the copy
        // from waking it.
        hidden.SetActive(false);
        var template = Resources.Load<SceneObject>("prefabs/rack")!;
        // Cleared after the template is loaded, so the journal covers just the copy.
        DocProbe.Journal.Clear();

        var copy = SceneObject.Instantiate(template, hidden.Transform);
        Assert.Empty(DocProbe.Journal);

        hidden.SetActive(true);
        // Start needs a frame to run, while Awake and OnEnable come with activation.
        host.Step();

        // The inactive Slot child stays asleep.
        Assert.Equal(["Rack.Awake peer=-", "Rack.OnEnable", "Rack.Start"], DocProbe.Journal);
        copy.Transform.Find("Slot")!.SceneObject.SetActive(true);
        // Entry 3 is the first one after the root's three. It shows that Awake runs although the
        // probe is disabled, and that its peer was already set by then.
        Assert.Equal("Slot.Awake peer=Slot", DocProbe.Journal[3]);
    }

    [Fact]
    public void Copies_at_a_world_position_keep_it_under_a_new_parent()
    {
        _ = new HeadlessHost();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        var item = new SceneObject("item");
        item.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Local 1 under a parent at 10 puts the item at world 11.
        item.Transform.LocalPosition = new Vector3(1, 0, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(-5, 0, 0);

        // Keeping the world position leaves the copy at 11 although its parent is at -5. Keeping
        // the local position gives -5 + 1 = -4.
        var kept = SceneObject.Instantiate(item, b.Transform, worldPositionStays: true);
        var local = SceneObject.Instantiate(item, b.Transform, worldPositionStays: false);

        Assert.Equal(11f, kept.Transform.Position.X, 4);
        Assert.Equal(-4f, local.Transform.Position.X, 4);
    }
}
