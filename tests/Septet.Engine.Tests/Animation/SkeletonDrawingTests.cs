/*
 * Checks what skeletons send to the renderer. Scene swaps the render backend for a recorder, adds
 * a main camera and spawns the fixture's skeleton; a test then poses it, steps the host and reads
 * the recorded triangles. Centres turns those pixel positions back into world units, so they can
 * be compared with bone positions.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Animation;

public class SkeletonDrawingTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which removes its temporary
    /// assets; the tests do so with a using on a discarded name.
    /// </summary>
    private static (SkeletonFixture Fixture, SkeletonAnimation Skeleton, SkeletonTriangleRecorder Backend) Scene()
    {
        var f = new SkeletonFixture();
        var backend = new SkeletonTriangleRecorder();
        f.Host.Loop.RequireService<RenderSystem>().Backend = backend;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        return (f, f.Spawn(), backend);
    }

    // The drawn quads' centres in world units (540 × 960 at size 7: 960 / 14 pixels per unit, origin in the middle).
    private static Vector2[] Centres(SkeletonTriangleRecorder backend)
    {
        var ppu = 960f / 14f;
        var all = backend.Calls.SelectMany(c => c.Vertices).ToArray();
        // A quad is two triangles, so six vertices. Indices 0, 1, 2 and 5 are its four distinct
        // corners, and averaging all six would count two corners twice.
        var quads = new Vector2[all.Length / 6];
        for (var q = 0; q < quads.Length; q++)
        {
            var sum = Vector2.Zero;
            foreach (var i in new[] { 0, 1, 2, 5 })
            {
                sum += all[(q * 6) + i].Position;
            }

            var px = sum / 4f;
            // Pixel y grows downwards and world y upwards, hence the reversed subtraction. At
            // about 68.57 pixels per unit, a pixel x of 338.57 becomes 1.
            quads[q] = new Vector2((px.X - 270f) / ppu, (480f - px.Y) / ppu);
        }

        return quads;
    }

    [Fact]
    public void Attachments_are_drawn_at_their_bones_in_slot_order_in_one_batch()
    {
        var (f, s, backend) = Scene();
        using var _ = f;
        s.Transform.LocalPosition = new Vector3(1, 2, 0);
        s.AnimationState.SetAnimation(0, "walk", true);
        f.Host.Step();

        Assert.Single(backend.Calls);
        var centres = Centres(backend);
        Assert.Equal(2, centres.Length);
        Assert.True(Vector2.Distance(new Vector2(1, 2), centres[0]) < 0.05f, $"body at {centres[0]}");
        // The arm bone is 1 from the body and its picture 0.5 further, so with the root at x = 1
        // the centre is at 2.5. The tolerance of 0.05 covers one frame of walk, which moves the
        // body by about 0.033.
        Assert.True(Vector2.Distance(new Vector2(2.5f, 2), centres[1]) < 0.05f, $"arm at {centres[1]}");
    }

    [Fact]
    public void Facing_left_by_the_transform_or_by_FlipX_mirrors_and_never_turns_upside_down()
    {
        var (f, s, backend) = Scene();
        using var _ = f;
        s.AnimationState.SetAnimation(0, "once", false);
        // once ends at 0.5 s, so after 1 s the arm holds its final 40 degrees, with its picture's
        // centre about 0.32 above the body.
        f.Host.Advance(1f);
        f.Host.Step();
        var right = Centres(backend)[1];
        var rightArm = backend.Calls[0].Vertices;
        Assert.True(right.Y > 0.2f, "the arm is raised");

        s.Transform.Right = new Vector3(-1, 0, 0);
        f.Host.Step();
        var mirrored = Centres(backend)[1];
        Assert.Equal(-right.X, mirrored.X, 2);
        // A half turn in the picture plane would also negate x, but it would put the arm below the
        // body. The unchanged y rules that out.
        Assert.Equal(right.Y, mirrored.Y, 2);

        // The picture itself is mirrored: the vertex that was on the left of the arm is now on the right.
        var leftArm = backend.Calls[0].Vertices;
        // Vertex 6 is the first vertex of the second quad, the arm, and 270 is the middle of the
        // screen in pixels.
        Assert.Equal(-((rightArm[6].Position.X - 270f)), leftArm[6].Position.X - 270f, 1);
        Assert.Equal(rightArm[6].Uv, leftArm[6].Uv);

        // The transform is turned back first, so that FlipX alone causes the mirroring.
        s.Transform.Right = new Vector3(1, 0, 0);
        s.FlipX = true;
        f.Host.Step();
        Assert.Equal(mirrored, Centres(backend)[1]);
    }

    [Fact]
    public void An_inactive_skeleton_neither_draws_nor_advances()
    {
        var (f, s, backend) = Scene();
        using var _ = f;
        var entry = s.AnimationState.SetAnimation(0, "walk", true);
        f.Host.Step();
        s.SceneObject.SetActive(false);
        // Read after deactivation, so a change would have to come from the ten steps that follow.
        var time = entry.TrackTime;
        f.Host.Step(10);
        Assert.Empty(backend.Calls);
        Assert.Equal(time, entry.TrackTime);
    }
}
