/*
 * Checks how prefab JSON becomes a template SceneObject: field values, nested prefabs with
 * overrides, references, transform replacement and error reports. Each test writes its documents
 * into a TempAssets folder, opens an AssetDatabase on that folder and loads by path without the
 * extension. DocProbe serves as the component whose fields are filled and compared. The error
 * theory also builds a host, because it loads the same document through the static Resources call
 * as well.
 */
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Assets;

public class PrefabReaderTests
{
    /// <summary>
    /// The root probe refers by name to the probe on its own child, so each instance needs that
    /// reference to land on its own Cap. Number 1 and Text "cap" are the values an instance keeps
    /// when nothing overrides them.
    /// </summary>
    private const string Bottle = """
        { "name": "Bottle", "components": [ { "type": "DocProbe", "Number": 1, "Peer": { "ref": "Cap" } } ],
          "children": [ { "name": "Cap", "position": [0, 1], "components": [ { "type": "DocProbe", "Text": "cap" } ] } ] }
        """;

    /// <summary>
    /// Two instances of one prefab: B5 overrides fields on its root and, through the key
    /// "Cap/DocProbe", on its child, while B3 keeps the fields and only adds a child and turns
    /// inactive. The root's references cover a direct child ("B5"), a path into an instance
    /// ("B3/Cap") and the object itself (".").
    /// </summary>
    private const string Level = """
        { "name": "Level",
          "components": [ { "type": "DocProbe", "Target": { "ref": "B5" }, "TargetTransform": { "ref": "B3/Cap" },
                            "Peers": [ { "ref": "B5" }, { "ref": "B3/Cap" }, { "ref": "." } ], "Prefab": "prefabs/bottle" } ],
          "children": [
            { "prefab": "prefabs/bottle", "name": "B5", "position": [-2, 0], "tag": "Finish",
              "set": { "DocProbe": { "Number": 5, "Peer": { "ref": "B3" } }, "Cap/DocProbe": { "Text": "five" } } },
            { "prefab": "prefabs/bottle", "name": "B3", "active": false,
              "children": [ { "name": "Extra" } ] } ] }
        """;

    [Fact]
    public void Every_kind_of_value_is_read_into_its_field()
    {
        using var assets = new TempAssets().Write("notes/n.txt", "hi").Write("prefabs/all.json", """
            { "name": "All", "tag": "Player", "layer": 6, "position": [1, 2], "rotation": 90, "scale": [2, 3],
              "components": [ { "type": "DocProbe", "enabled": false,
                "Number": 7, "Speed": 1.5, "Flag": true, "Text": "t", "Mood": "Angry", "Offset": [1, 2], "Point": [1, 2, 3],
                "Turn": 180, "Tint": "#FF000080", "Numbers": [1, 2, 3], "Weights": [0.5], "Settings": { "Count": 2, "Label": "x" },
                "Range": { "From": 1, "To": 2 }, "Spans": [ { "from": 0, "to": 1 } ], "_secret": 9, "Notes": { "asset": "notes/n" } } ] }
            """);
        var database = new AssetDatabase(assets.Root);

        var template = database.Load<SceneObject>("prefabs/all");
        var p = template.GetComponent<DocProbe>()!;

        Assert.True(template.IsTemplate);
        Assert.Equal(("Player", 6), (template.Tag, template.Layer));
        // Two numbers are enough for position and scale, but the missing z differs: it becomes 0
        // in a position and 1 in a scale, so the object isn't flattened.
        Assert.Equal(new Vector3(1, 2, 0), template.Transform.LocalPosition);
        Assert.Equal(90f, template.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 3, 1), template.Transform.LocalScale);
        Assert.False(p.Enabled);
        Assert.Equal((7, 1.5f, true, "t", DocMood.Angry), (p.Number, p.Speed, p.Flag, p.Text, p.Mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (p.Offset, p.Point));
        // A half turn can come back as 180 or -180, which are the same rotation, so the sign is
        // dropped before comparing.
        Assert.Equal(180f, Math.Abs(EulerMath.ZAngle(p.Turn)), 3);
        // The last two hex digits are alpha: 80 is 128, which gives 128 / 255 and not exactly one
        // half.
        Assert.Equal(new RgbaColor(1, 0, 0, 128 / 255f), p.Tint);
        Assert.Equal([1, 2, 3], p.Numbers);
        Assert.Equal([0.5f], p.Weights);
        Assert.Equal((2, "x"), (p.Settings.Count, p.Settings.Label));
        Assert.Equal(new DocSpan(1, 2), p.Range);
        // The keys here are "from" and "to", while Range above wrote "From" and "To"; both
        // spellings have to reach the same DocSpan members.
        Assert.Equal([new DocSpan(0, 1)], p.Spans);
        Assert.Equal(9, p.Secret);
        Assert.Equal("hi", p.Notes?.Text);
        // An asset named inside a document goes through the database cache, so a later direct load
        // gives the identical object.
        Assert.Same(p.Notes, database.Load<TextAsset>("notes/n"));
    }

    [Fact]
    public void Nested_prefabs_take_overrides_and_references_resolve_within_the_document()
    {
        using var assets = new TempAssets().Write("prefabs/bottle.json", Bottle).Write("prefabs/level.json", Level);
        var database = new AssetDatabase(assets.Root);

        // The level is loaded before the bottle is asked for by itself, so the bottle enters the
        // database by way of the nested entries. The last assertion then requires the reference
        // held by the level and the direct load to be one template.
        var level = database.Load<SceneObject>("prefabs/level");
        var bottle = database.Load<SceneObject>("prefabs/bottle");
        var b5 = level.Transform.Find("B5")!.SceneObject;
        var b3 = level.Transform.Find("B3")!.SceneObject;
        var root = level.GetComponent<DocProbe>()!;

        Assert.Equal((5, "five", "Finish"), (b5.GetComponent<DocProbe>()!.Number, b5.Transform.Find("Cap")!.SceneObject.GetComponent<DocProbe>()!.Text, b5.Tag));
        Assert.Equal(new Vector3(-2, 0, 0), b5.Transform.LocalPosition);
        Assert.Equal((1, "cap"), (b3.GetComponent<DocProbe>()!.Number, b3.Transform.Find("Cap")!.SceneObject.GetComponent<DocProbe>()!.Text));
        Assert.False(b3.ActiveSelf);
        Assert.NotNull(b3.Transform.Find("Extra"));
        // An instance nested in a loaded prefab is itself still a template, not a live object.
        Assert.True(b5.IsTemplate);

        // The cached template is untouched by the instances' overrides.
        Assert.Equal((1, "cap", 1), (bottle.GetComponent<DocProbe>()!.Number, bottle.Transform.Find("Cap")!.SceneObject.GetComponent<DocProbe>()!.Text, bottle.Transform.ChildCount));

        // The prefab's own reference points into each instance; the override's into the level.
        Assert.Same(b3.Transform.Find("Cap")!.SceneObject.GetComponent<DocProbe>(), b3.GetComponent<DocProbe>()!.Peer);
        // The prefab alone would point this Peer at B5's own Cap. The override's "B3" is looked up
        // from the level instead, where a probe-typed field takes the DocProbe on the object
        // found.
        Assert.Same(b3.GetComponent<DocProbe>(), b5.GetComponent<DocProbe>()!.Peer);
        Assert.Same(b5, root.Target);
        Assert.Same(b3.Transform.Find("Cap"), root.TargetTransform);
        // The list keeps document order, and "." resolves to the probe that holds the list.
        Assert.Equal([b5.GetComponent<DocProbe>()!, b3.Transform.Find("Cap")!.SceneObject.GetComponent<DocProbe>()!, root], root.Peers);
        Assert.Same(bottle, root.Prefab);
    }

    [Fact]
    public void A_transform_subclass_entry_replaces_the_plain_transform()
    {
        using var assets = new TempAssets().Write("prefabs/panel.json", """
            { "name": "Panel", "position": [3, 4], "components": [ { "type": "PanelTransform", "Padding": 2 } ],
              "children": [ { "name": "Inner" } ] }
            """);
        var database = new AssetDatabase(assets.Root);

        var panel = database.Load<SceneObject>("prefabs/panel");

        // IsType demands the exact class, so the component entry must have become the object's one
        // transform. The position from the document and the child's parent link must both belong
        // to that replacement; if either stayed with a plain transform, the checks below would
        // fail.
        var transform = Assert.IsType<PanelTransform>(panel.Transform);
        Assert.Equal(2f, transform.Padding);
        Assert.Equal(new Vector3(3, 4, 0), transform.LocalPosition);
        Assert.Same(transform, panel.Transform.Find("Inner")!.Parent);
    }

    [Fact]
    public void A_rect_block_gives_the_object_an_interface_rectangle()
    {
        using var assets = new TempAssets().Write("prefabs/button.json", """
            { "name": "Button", "rect": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-20, -10] } }
            """);
        var database = new AssetDatabase(assets.Root);

        // The "rect" block is enough by itself: no component entry asks for a RectTransform, yet
        // the object's transform is one.
        var rect = Assert.IsType<Septet.Engine.UI.RectTransform>(database.Load<SceneObject>("prefabs/button").Transform);

        Assert.Equal((Vector2.One, new Vector2(-20, -10)), (rect.AnchorMax, rect.SizeDelta));
    }

    [Fact]
    public void Ambiguous_type_names_need_their_namespace()
    {
        using var assets = new TempAssets()
            .Write("prefabs/short.json", """{ "name": "a", "components": [ { "type": "Gadget" } ] }""")
            .Write("prefabs/full.json", """{ "name": "a", "components": [ { "type": "Septet.Engine.Tests.Assets.Twins.Gadget", "Size": 3 } ] }""");
        var database = new AssetDatabase(assets.Root);

        // The short name fails at its place in the document, and the same type given with its full
        // namespace loads and has its field filled. The namespace is therefore the way to choose
        // between types that share a name.
        var e = Assert.Throws<AssetException>(() => database.Load<SceneObject>("prefabs/short"));
        Assert.Contains("$.components[0].type: component type 'Gadget' is ambiguous", e.Message, StringComparison.Ordinal);
        Assert.Equal(3, database.Load<SceneObject>("prefabs/full").GetComponent<Twins.Gadget>()!.Size);
    }

    public static TheoryData<string, string, string> BadDocuments => new()
    {
        { """{ "name": "a", "components": [ { "type": "NoSuchThing" } ] }""", "$.components[0].type", "unknown component type 'NoSuchThing'" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Numbr": 1 } ] }""", "$.components[0].Numbr", "unknown field 'Numbr' on DocProbe" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "_hidden": 1 } ] }""", "$.components[0]._hidden", "unknown field '_hidden'" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Number": "five" } ] }""", "$.components[0].Number", "expected a whole number" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Number": 1.5 } ] }""", "$.components[0].Number", "expected a whole number" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Number": 1e-45 } ] }""", "$.components[0].Number", "expected a whole number" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Flag": 1 } ] }""", "$.components[0].Flag", "expected true or false" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Mood": "Happy" } ] }""", "$.components[0].Mood", "'Happy' is not a DocMood" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Tint": "red" } ] }""", "$.components[0].Tint", "#RRGGBB" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Offset": [1] } ] }""", "$.components[0].Offset", "expected [x, y]" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Numbers": [1, "x"] } ] }""", "$.components[0].Numbers[1]", "expected a whole number" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Settings": { "Cnt": 1 } } ] }""", "$.components[0].Settings.Cnt", "unknown field 'Cnt' on DocSettings" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Peer": { "ref": "Nope" } } ] }""", "$.components[0].Peer", "dangling reference 'Nope'" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Peer": { "ref": "c" } } ], "children": [ { "name": "c" } ] }""", "$.components[0].Peer", "'c' has no DocProbe" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Target": 5 } ] }""", "$.components[0].Target", "expected { \"ref\"" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Notes": "notes/none" } ] }""", "$.components[0].Notes", "missing asset 'notes/none'" },
        { """{ "name": "a", "components": [ { "type": "DocProbe", "Notes": "../outside" } ] }""", "$.components[0].Notes", "may not contain '..'" },
        { """{ "name": "a", "children": [ { "prefab": "prefabs/none" } ] }""", "$.children[0].prefab", "missing asset 'prefabs/none'" },
        { """{ "name": "a", "children": [ { "name": "b" }, { "name": "c", "components": [ { "type": "DocProbe", "Text": 3 } ] } ] }""", "$.children[1].components[0].Text", "expected a string" },
        { """{ "name": "a", "children": [ { "name": "c", "components": [ { "type": "CheckedProbe", "Peer": { "ref": "c" } } ] } ] }""", "$.children[0].components[0].Peer", "cannot be its own peer" },
        { """{ "name": "a", "colour": "#fff" }""", "$.colour", "unknown key 'colour'" },
        { """{ "name": "a", "layer": 40 }""", "$.layer", "0 to 31" },
        { """{ "name": "a", "set": { "DocProbe": { } } }""", "$.set", "has no \"prefab\"" },
        { """{ "name": "a", "children": [ { "prefab": "prefabs/leaf", "set": { "Gadget": { } } } ] }""", "$.children[0].set.Gadget", "ambiguous" },
        { """{ "name": "a", "children": [ { "prefab": "prefabs/leaf", "set": { "DocProbe": { "Number": 1 } } } ] }""", "$.children[0].set.DocProbe", "'leaf' has no DocProbe" },
        { """{ "name": "a", "children": [ { "prefab": "prefabs/bad" } ] }""", "$.children[0].prefab", "includes itself" },
        { """{ "components": [] }""", "$", "needs a \"name\"" },
        { "{ \"name\": \"a\",\n  \"children\": [ } ", "malformed JSON at line 2", "" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void Bad_documents_are_errors_naming_file_path_and_problem(string document, string jsonPath, string problem)
    {
        using var assets = new TempAssets().Write("prefabs/bad.json", document).Write("prefabs/leaf.json", """{ "name": "leaf" }""");
        // Only the side effect of building the host is wanted: the static Resources call further
        // down takes no database, so it needs a host with this asset root.
        _ = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });
        // This database is separate from the host's, so the direct load below and the Resources
        // load each meet the bad document for themselves.
        var database = new AssetDatabase(assets.Root);

        var e = Assert.Throws<AssetException>(() => database.Load<SceneObject>("prefabs/bad"));

        Assert.StartsWith("prefabs/bad.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(jsonPath, e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // Emptied so that the log check below can be met only by the Resources call. That call
        // returns null and logs, where the database throws.
        Log.Clear();
        Assert.Null(Resources.Load<SceneObject>("prefabs/bad"));
        Assert.True(Log.Contains("prefabs/bad"));
    }
}
