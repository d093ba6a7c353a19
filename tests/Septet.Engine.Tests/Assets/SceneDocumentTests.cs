/*
 * Checks loading whole scenes from JSON under "scenes/": the order of lifecycle calls, references
 * between objects, and what remains after a failed load. The host owns the loop and its roots,
 * while DocProbe writes its calls to a static journal that the first test compares line by line.
 */
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Assets;

public class SceneDocumentTests
{
    /// <summary>
    /// The references cross in each direction: A points forward to B, A1 up to its parent and B
    /// back into A's child. A2 is inactive and so should add nothing to the journal.
    /// </summary>
    private const string Main = """
        { "name": "Main", "objects": [
            { "name": "A", "components": [ { "type": "DocProbe", "Peer": { "ref": "B" } } ],
              "children": [ { "name": "A1", "components": [ { "type": "DocProbe", "Peer": { "ref": "A" } } ] },
                            { "name": "A2", "active": false, "components": [ { "type": "DocProbe" } ] } ] },
            { "name": "B", "components": [ { "type": "DocProbe", "Peer": { "ref": "A/A1" } } ] } ] }
        """;

    [Fact]
    public void A_scene_document_builds_then_awakens_parents_first_with_references_set()
    {
        using var assets = new TempAssets().Write("scenes/Main.json", Main);
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });
        // Present before the load, this object must be gone from the roots afterwards.
        _ = new SceneObject("old");
        DocProbe.Journal.Clear();

        SceneManager.LoadScene("Main");
        host.Step(2);

        Assert.Equal("Main", host.Loop.Scenes.ActiveSceneName);
        Assert.Equal(["A", "B"], host.Loop.Roots.Select(r => r.Name));
        // A's Awake already sees B, although B comes later in the document, so references are set
        // before the first Awake. Start calls follow only after the six Awake and OnEnable lines.
        Assert.Equal(
            ["A.Awake peer=B", "A.OnEnable", "A1.Awake peer=A", "A1.OnEnable", "B.Awake peer=A1", "B.OnEnable"],
            DocProbe.Journal.Take(6));
        Assert.Equal(["A.Start", "A1.Start", "B.Start"], DocProbe.Journal.Skip(6));
    }

    [Fact]
    public void A_bad_scene_document_is_logged_and_leaves_no_half_built_objects()
    {
        using var assets = new TempAssets().Write("scenes/Broken.json", """
            { "name": "Broken", "objects": [ { "name": "ok" }, { "name": "bad", "components": [ { "type": "DocProbe", "Peer": { "ref": "gone" } } ] } ] }
            """);
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });
        Log.Clear();

        Assert.False(host.LoadScene("Broken"));

        Assert.True(Log.Contains("scenes/Broken.json: $.objects[1].components[0].Peer: dangling reference 'gone'"));
        // The first object is valid, yet it must not stay behind when the second one fails.
        Assert.Empty(host.Loop.Roots);
        var e = Assert.Throws<AssetException>(() => host.Loop.RequireService<AssetDatabase>().LoadScene("Broken"));
        Assert.Equal("$.objects[1].components[0].Peer", e.JsonPath);
    }

    [Fact]
    public void An_unknown_document_scene_leaves_the_current_scene()
    {
        using var assets = new TempAssets().Write("scenes/Main.json", Main);
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });
        host.LoadScene("Main");

        SceneManager.LoadScene("Elsewhere");
        // Only scenes/Main.json was written, and this name would lead out of the scenes folder, so
        // neither request has a document to load.
        SceneManager.LoadScene("../Main");
        host.Step();

        Assert.Equal("Main", host.Loop.Scenes.ActiveSceneName);
        Assert.Equal(["A", "B"], host.Loop.Roots.Select(r => r.Name));
    }
}
