/*
 * Checks exported character animations by posing them on a headless host. The theory takes one
 * character at a time with its looping and its one-shot names: all of them must exist with a
 * positive length, and the loops are then sampled at their first and last moment and compared.
 * Pose does the sampling on a throwaway scene object, so the two poses share nothing but the host
 * and the loaded asset.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Tests.Viewer;

/// <summary>The shipped character rigs: every animation the characters play exists, and loops close on themselves.</summary>
public class CharacterSkeletonTests
{
    public static TheoryData<string, string[], string[]> Characters => new()
    {
        { "man", ["idle", "falldown"], ["scare1", "die", "happy1", "happy2"] },
        { "woman", ["idle", "falldown", "lolang", "move", "smile"], ["scare2", "die", "on_ground"] },
        { "dog", ["idle", "falldown", "run"], ["attack", "die"] },
        { "pirate", ["idle", "falldown", "move", "run", "happy", "scare1"], ["die"] },
    };

    /// <summary>
    /// A missing name fails before the loops are sampled, which is why the second loop can use
    /// FindAnimation without a null check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_character_has_its_animations_and_its_loops_are_seamless(string character, string[] loops, string[] once)
    {
        var host = new HeadlessHost();
        var data = host.Loop.RequireService<AssetDatabase>().Load<SkeletonData>("skeletons/" + character);
        foreach (var name in loops.Concat(once))
        {
            Assert.True(data.FindAnimation(name) is { Duration: > 0f }, $"{character} has no animation '{name}'");
        }

        foreach (var name in loops)
        {
            var duration = data.FindAnimation(name)!.Duration;
            var start = Pose(host, character, name, 0f);
            // The sample stops a millisecond short because the animation is set to loop: at the
            // full duration it could wrap to time 0 and compare the first pose with itself.
            var end = Pose(host, character, name, duration - 0.001f);
            for (var b = 0; b < start.Bones.Length; b++)
            {
                var moved = Vector2.Distance(start.Bones[b], end.Bones[b]);
                // Pose stores two points per bone, so entry b belongs to bone b / 2: entries 6 and
                // 7 are both bone 3.
                Assert.True(moved < 0.01f, $"{character} '{name}': bone {data.Bones[b / 2].Name} jumps {moved:0.000} units at the loop point");
            }

            Assert.Equal(start.Attachments, end.Attachments);
        }
    }

    // The tip of each bone (its origin and a point 0.3 along its x axis) in skeleton space, and the shown attachments.
    private static (Vector2[] Bones, int[] Attachments) Pose(HeadlessHost host, string character, string animation, float time)
    {
        var obj = new SceneObject(character);
        // The object is inactive while the component is added and its path set, so the skeleton
        // path is already there when it becomes active.
        obj.SetActive(false);
        var s = obj.AddComponent<SkeletonAnimation>();
        s.SkeletonPath = "skeletons/" + character;
        obj.SetActive(true);
        var state = s.AnimationState;
        state.DefaultMix = 0f;
        state.SetAnimation(0, animation, true);
        // One host step advances one frame time multiplied by this scale, so it lands on the
        // wanted time in a single step. With a frame of 0.02 s, a time of 1.5 s gives a scale of
        // 75; time 0 gives 0 and holds the first pose.
        state.TimeScale = time / host.FrameTime;
        host.Step();
        var data = s.Skeleton!;
        var bones = new Vector2[data.Bones.Count * 2];
        for (var i = 0; i < data.Bones.Count; i++)
        {
            var m = s.BoneMatrix(i);
            bones[i * 2] = m.Translation;
            bones[(i * 2) + 1] = Vector2.Transform(new Vector2(0.3f, 0f), m);
        }

        var attachments = new int[data.Slots.Count];
        for (var i = 0; i < attachments.Length; i++)
        {
            attachments[i] = s.SlotAttachment(i);
        }

        SceneObject.Destroy(obj);
        // This step lets the loop deal with the destroyed object before the next pose is taken.
        host.Step();
        return (bones, attachments);
    }
}
