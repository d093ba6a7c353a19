using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.Tests.Assets;

namespace Septet.Engine.Tests.Animation;

/// <summary>
/// A two-bone skeleton (a body and an arm holding one picture) with a few clips, in a throwaway asset folder.
/// The arm's rotation tells which clip posed it: "walk" turns it 0 → 90° over 1 s (looping), "once" 0 → 40°
/// over 0.5 s, "wave" and "wave2" hold it at 60° and 120° for 0.4 s, and "walk" alone moves the body.
/// </summary>
internal sealed class SkeletonFixture : IDisposable
{
    public const string Document = """
        { "bones": [
            { "name": "body" },
            { "name": "arm", "parent": "body", "x": 1 } ],
          "slots": [
            { "name": "back", "bone": "body", "attachment": "box", "attachments": { "box": { "sprite": "sprites/box" } } },
            { "name": "arm", "bone": "arm", "attachment": "box", "attachments": { "box": { "sprite": "sprites/box", "x": 0.5 } } } ],
          "animations": {
            "walk": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] },
                                 "body": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 0, "y": 2 } ] } } },
            "once": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 40 } ] } } },
            "wave": { "duration": 0.4, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 60, "curve": "Stepped" } ] } } },
            "wave2": { "duration": 0.4, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 120 } ] } } }
          } }
        """;

    // 20 × 10 pixels at 100 per unit: 0.2 × 0.1 units.
    public const string Box = """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="10" viewBox="0 0 20 10"><rect width="20" height="10" fill="#fff"/></svg>""";

    private readonly TempAssets _assets;

    public SkeletonFixture(string document = Document)
    {
        _assets = new TempAssets()
            .Write("sprites/box.svg", Box)
            .Write("skeletons/guy.json", document)
            .Write("prefabs/guy.json", """{ "name": "Guy", "components": [ { "type": "SkeletonAnimation", "SkeletonPath": "skeletons/guy" } ] }""");
        Host = new HeadlessHost(new EngineOptions { AssetRoot = _assets.Root });
    }

    public HeadlessHost Host { get; }

    public AssetDatabase Database => Host.Loop.RequireService<AssetDatabase>();

    public TempAssets Assets => _assets;

    /// <summary>A live copy of the prefab with cross-fades off unless asked for.</summary>
    public SkeletonAnimation Spawn(float mix = 0f)
    {
        var skeleton = SceneObject.Instantiate(Resources.Load<SceneObject>("prefabs/guy")!).GetComponent<SkeletonAnimation>()!;
        skeleton.AnimationState.DefaultMix = mix;
        return skeleton;
    }

    /// <summary>The arm's angle in the skeleton, in degrees.</summary>
    public static float ArmAngle(SkeletonAnimation s)
    {
        var m = s.BoneMatrix(1);
        return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }

    public static Vector2 BodyOffset(SkeletonAnimation s) => s.BoneMatrix(0).Translation;

    public void Dispose() => _assets.Dispose();
}
