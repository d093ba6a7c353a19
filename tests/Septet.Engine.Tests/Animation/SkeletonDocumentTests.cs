/*
 * Checks how skeleton documents load through the asset database: a good one becomes bones, slots
 * and clips, and a broken one gives an error that locates the mistake. SkeletonFixture writes the
 * document to a temporary folder as skeletons/guy.json and starts a host on it. The last test
 * covers a prefab whose skeleton file does not exist, where animation calls must still complete.
 */
using Septet.Engine.Animation;
using Septet.Engine.Assets;

namespace Septet.Engine.Tests.Animation;

public class SkeletonDocumentTests
{
    [Fact]
    public void A_document_gives_bones_slots_attachments_and_clips()
    {
        using var f = new SkeletonFixture();
        var data = f.Database.Load<SkeletonData>("skeletons/guy");
        Assert.Equal(["body", "arm"], data.Bones.Select(b => b.Name));
        // Parent is an index into the same bone list, so 0 means body.
        Assert.Equal(0, data.Bones[1].Parent);
        Assert.Equal(1f, data.Bones[1].X);
        // FindSlot returns an index, not the slot, and 1 is the second slot in document order.
        Assert.Equal(1, data.FindSlot("arm"));
        // The box picture is 20 pixels wide at 100 pixels per unit, which gives 0.2 units.
        Assert.Equal(0.2f, data.Slots[1].Attachments[0].Size.X, 3);
        // walk states no duration, so it gets the time of its last key, 1 s. wave has a single key
        // at 0 and takes 0.4 s from its explicit duration.
        Assert.Equal(1f, data.FindAnimation("walk")!.Duration);
        Assert.Equal(0.4f, data.FindAnimation("wave")!.Duration);
        // A second load of the same path returns the same object, so users of one skeleton share
        // its data.
        Assert.Same(data, f.Database.Load<SkeletonData>("skeletons/guy"));
    }

    /// <summary>
    /// Each row breaks one rule and gives the fragment that must appear in the message. The rows
    /// show that a parent bone must be listed before its children, that just the first bone may
    /// lack a parent, that key times must increase, and that a stated duration may not end before
    /// the last key. Object members appear in the path by name and array items by index.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [] }""", "$.bones: a skeleton needs at least one bone")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b", "parent": "c" } ] }""", "$.bones[1].parent: no bone 'c' before this one")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b" } ] }""", "$.bones[1]: only the first bone may have no parent")]
    [InlineData("""{ "bones": [ { "name": "a", "length": 2 } ] }""", "$.bones[0].length: unknown key 'length'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachment": "x" } ] }""", "$.slots[0].attachment: the slot has no attachment 'x'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachments": { "x": { "sprite": "sprites/none" } } } ] }""", "$.slots[0].attachments.x.sprite: its sprite cannot be loaded")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "go": { "bones": { "b": {} } } } }""", "$.animations.go.bones.b: no bone 'b'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "go": { "bones": { "a": { "rotate": [ { "time": 1, "angle": 0 }, { "time": 0.5, "angle": 9 } ] } } } } }""", "$.animations.go.bones.a.rotate[1].time: key time 0.5 does not come after 1")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "go": { "bones": { "a": { "rotate": [ { "time": 0, "angle": 0, "curve": "wobbly" } ] } } } } }""", "$.animations.go.bones.a.rotate[0].curve: 'wobbly' is not a curve")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "go": { "duration": 0.5, "bones": { "a": { "rotate": [ { "time": 1, "angle": 0 } ] } } } } }""", "$.animations.go.duration: duration 0.5 ends before the last key at 1")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "go": { "bones": { "a": { "scale": [ { "time": 0, "x": "big" } ] } } } } }""", "$.animations.go.bones.a.scale[0].x: expected a number, found string")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "animations": { "go": { "slots": { "s": { "attachment": [ { "time": 0, "name": "hat" } ] } } } } }""", "$.animations.go.slots.s.attachment[0].name: slot 's' has no attachment 'hat'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "color": "blue" } ] }""", "$.slots[0].color: 'blue' is not a colour")]
    [InlineData("""{ "bones": [ { "name": "a" } """, "malformed JSON at line 1")]
    public void A_broken_document_is_an_error_naming_the_file_the_json_path_and_the_problem(string document, string expected)
    {
        // Building the fixture must not fail on a broken document. The error is expected from the
        // Load call inside Throws.
        using var f = new SkeletonFixture(document);
        var e = Assert.Throws<AssetException>(() => f.Database.Load<SkeletonData>("skeletons/guy"));
        Assert.StartsWith("skeletons/guy.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_character_whose_document_is_missing_says_so_and_its_callers_do_not_hang()
    {
        using var f = new SkeletonFixture();
        // The prefab itself is valid, but it points at a skeleton file that is never written.
        f.Assets.Write("prefabs/ghost.json", """{ "name": "Ghost", "components": [ { "type": "SkeletonAnimation", "SkeletonPath": "skeletons/ghost" } ] }""");
        var ghost = Septet.Engine.Core.SceneObject.Instantiate(Resources.Load<Septet.Engine.Core.SceneObject>("prefabs/ghost")!).GetComponent<SkeletonAnimation>()!;
        Assert.True(Septet.Engine.Core.Log.Contains("skeletons/ghost"));
        Assert.Null(ghost.Skeleton);

        var done = false;
        // The handler is attached after SetAnimation has returned, so a completion raised inside
        // that call would be missed. It has to come from the steps that follow, or code waiting
        // for the "die" clip would wait forever.
        ghost.AnimationState.SetAnimation(0, "die", false).Complete += _ => done = true;
        f.Host.Step(2);
        Assert.True(done);
    }
}
