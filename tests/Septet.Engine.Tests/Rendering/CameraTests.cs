/*
 * Checks how the camera maps world units to screen pixels and back, and which colour a frame is
 * cleared to. Each test builds a RenderTestScene, whose camera starts at z -10 with a visible
 * height of 14 units. The mapping tests question the camera directly, while the clear test steps
 * the host and reads the colour passed to the recording backend.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1280, 720)]
    public void Orthographic_size_is_half_the_visible_height_and_conversions_invert(int width, int height)
    {
        var scene = new RenderTestScene(width, height);
        var cam = scene.Camera;
        cam.Transform.LocalPosition = new Vector3(2f, -1f, -10f);

        Assert.Equal((float)width / height, cam.Aspect, 5);
        // The visible edges lie 7 units above and below the camera's y of -1, so y 6 must land on
        // pixel row 0 and y -8 on the row equal to the height: screen y runs downward.
        var top = cam.WorldToScreen(new Vector3(2f, -1f + 7f, 0f));
        var bottom = cam.WorldToScreen(new Vector3(2f, -1f - 7f, 0f));
        Assert.Equal(0f, top.Y, 3);
        Assert.Equal(height, bottom.Y, 3);
        Assert.Equal(width / 2f, top.X, 3);

        var world = new Vector3(3.5f, 0.25f, 0f);
        var back = cam.ScreenToWorld(cam.WorldToScreen(world));
        Assert.Equal(world.X, back.X, 4);
        Assert.Equal(world.Y, back.Y, 4);
    }

    [Fact]
    public void Screen_points_keep_their_distance_in_front_of_the_camera()
    {
        var cam = new RenderTestScene().Camera;
        var screen = cam.WorldToScreenPoint(new Vector3(1f, 1f, 0f));
        // From z -10 to z 0 is a depth of 10, and ScreenToWorldPoint needs that depth to return to
        // the same plane.
        Assert.Equal(10f, screen.Z, 5);
        var world = cam.ScreenToWorldPoint(screen);
        Assert.Equal(new Vector3(1f, 1f, 0f), world, new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void The_frame_clears_to_the_main_cameras_background()
    {
        var scene = new RenderTestScene();
        scene.Camera.BackgroundColor = RgbaColor.FromHex("#8ECAE6");
        scene.Host.Step();
        Assert.Equal(RgbaColor.FromHex("#8ECAE6"), scene.Backend.Cleared);

        SceneObject.Destroy(scene.Camera.SceneObject);
        scene.Host.Step(2);
        // With no camera left, the clear colour falls back to black.
        Assert.Equal(RgbaColor.Black, scene.Backend.Cleared);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within tolerance count as equal, so they must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
