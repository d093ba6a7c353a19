/*
 * Checks Transform placement, axis setters and hierarchy order, and the Euler conversion in
 * EulerMath. The tests set local or world values and read them back through the other view, so
 * that composing and decomposing are both exercised. Angles are in degrees, and a positive z turns
 * x towards y. No frame is stepped, so the values have to be current as soon as they are set.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations leave small rounding errors; a NaN distance fails the
    /// comparison too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then position: (1, 0, 0) becomes (2, 0, 0), then (0,
        // 2, 0), then (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Assert.Equal(90f, child.EulerAngles.Z, 3);
        Near(new Vector3(2, 2, 1), child.LossyScale);
        // Right is a pure direction and stays at length 1 despite the scale of 2.
        Near(new Vector3(0, 1, 0), child.Right);
    }

    [Fact]
    public void SetParent_keeps_the_world_placement_unless_asked_not_to()
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(5, 5, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 30);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(1, 2, 0);

        child.SetParent(parent);
        // The child keeps its position, zero rotation and unit scale under a parent turned by 30
        // degrees and doubled, so its local values must have absorbed the inverse.
        Near(new Vector3(1, 2, 0), child.Position);
        Assert.Equal(0f, child.EulerAngles.Z, 3);
        Near(Vector3.One, child.LossyScale);

        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, worldPositionStays: false);
        // With the flag off the local numbers are kept instead, and the world placement changes.
        Near(new Vector3(1, 0, 0), other.LocalPosition);
    }

    [Fact]
    public void Translate_moves_along_own_axes_in_self_space_and_world_axes_in_world_space()
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 90);
        t.Translate(new Vector3(1, 0, 0), Space.Self);
        // After the 90 degree turn the object's own x axis points along world y.
        Near(new Vector3(0, 1, 0), t.Position);
        t.Translate(new Vector3(1, 0, 0), Space.World);
        Near(new Vector3(1, 1, 0), t.Position);
    }

    /// <summary>
    /// expectedZ is the angle of (x, y) from the x axis: (-1, 0.01) lies 0.57 degrees short of 180,
    /// hence 179.43.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0.01, 179.43)]
    [InlineData(1, 1, 45)]
    public void Setting_Right_turns_the_object_about_z(float x, float y, float expectedZ)
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.Right = new Vector3(x, y, 0);
        Assert.Equal(expectedZ, t.EulerAngles.Z, 2);
        // An up vector pointing to world left needs z = 90, whatever angle the setter of Right
        // left before.
        t.Up = new Vector3(-1, 0, 0);
        Assert.Equal(90f, t.EulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(0, 0, 65)]
    [InlineData(0, 180, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 0, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(new Vector3(x, y, z));
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // Several Euler triples describe one rotation, so quaternions are compared; q and -q are
        // the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Setting_Right_to_world_left_mirrors_instead_of_turning_upside_down()
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 30);
        // Only the direction counts, so the length of 2 must not show in Right. The turn goes
        // about y, which keeps Up at (0, 1, 0), where a 180 degree turn about z would flip it.
        t.Right = new Vector3(-2, 0, 0);
        Near(new Vector3(-1, 0, 0), t.Right);
        Near(new Vector3(0, 1, 0), t.Up);
        Assert.Equal(180f, t.EulerAngles.Y, 2);
        Assert.Equal(0f, t.EulerAngles.Z, 2);

        // Facing right again must also undo the turn about y, or the point would come out
        // mirrored.
        t.Right = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), t.TransformPoint(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void A_180_degree_turn_about_y_mirrors_x()
    {
        _ = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 180, 0);
        Near(new Vector3(-1, 0, 0), t.TransformPoint(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_paths_are_found()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(root);
        b.SetParent(root);
        new SceneObject("leaf").Transform.SetParent(b);

        // The order was a, b; moving a to the end makes it b, a and gives a index 1.
        a.SetAsLastSibling();
        Assert.Equal([b, a], root.Children);
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Equal("leaf", root.Find("b/leaf")!.SceneObject.Name);
        Assert.Null(root.Find("a/leaf"));
        // b is already a child of root, so this would close a loop in the hierarchy and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }
}
