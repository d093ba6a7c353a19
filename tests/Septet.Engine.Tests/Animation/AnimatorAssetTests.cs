/*
 * Checks animator controllers as assets: referenced by path from a prefab's JSON, and rejected
 * with a located message when the file is bad. Both tests write JSON into a temporary asset folder
 * and point a HeadlessHost at it. Copies of a prefab share one controller object, while each copy
 * keeps its own state and time.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Tests.Assets;

namespace Septet.Engine.Tests.Animation;

public class AnimatorAssetTests
{
    private const string Pulse = """
        { "triggers": ["go"],
          "states": [
            { "name": "Rest", "length": 1 },
            { "name": "Grow", "length": 0.5,
              "curves": [ { "property": "localScale", "keys": [ { "time": 0, "value": 1 }, { "time": 0.5, "value": 2 } ] } ] } ],
          "transitions": [ { "from": "Any", "to": "Grow", "trigger": "go" } ] }
        """;

    [Fact]
    public void A_prefab_names_its_controller_by_path_and_each_copy_plays_on_its_own()
    {
        using var assets = new TempAssets()
            .Write("anim/pulse.json", Pulse)
            .Write("prefabs/blob.json", """{ "name": "Blob", "components": [ { "type": "Animator", "Controller": "anim/pulse" } ] }""");
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });
        var prefab = Resources.Load<SceneObject>("prefabs/blob")!;
        var a = SceneObject.Instantiate(prefab).GetComponent<Animator>()!;
        var b = SceneObject.Instantiate(prefab).GetComponent<Animator>()!;
        Assert.Same(a.Controller, b.Controller);
        Assert.Equal("anim/pulse.json", a.Controller!.SourceName);

        host.Step();
        a.SetTrigger("go");
        // The first of these steps enters Grow at time 0, which leaves 15 steps of 1/60 s, or 0.25
        // s. That is half of the 0.5 s clip, so the scale is halfway from 1 to 2.
        host.Step(16);
        Assert.True(a.IsInState("Grow"));
        Assert.True(b.IsInState("Rest"));
        Assert.Equal(1.5f, a.Transform.LocalScale.X, 3);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void A_bad_controller_file_is_an_asset_error_naming_the_file_and_json_path()
    {
        using var assets = new TempAssets().Write("anim/broken.json", """{ "states": [ { "name": "A", "length": -1 } ] }""");
        var host = new HeadlessHost(new EngineOptions { AssetRoot = assets.Root });
        var database = host.Loop.RequireService<AssetDatabase>();

        var e = Assert.Throws<AssetException>(() => database.Load<AnimatorController>("anim/broken"));
        // Indices in the path count from zero, and the file name includes the extension that the
        // Load call left out.
        Assert.Equal("anim/broken.json: $.states[0].length: expected a number of at least 0, got -1", e.Message);
    }
}
