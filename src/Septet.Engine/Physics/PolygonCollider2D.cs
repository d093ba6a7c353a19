/*
 * Turns a local-space outline into Aether polygon shapes. Assigning Points stores a copy and marks
 * the shape dirty; BuildShapes maps that outline into body space and appends one shape if it is
 * convex and within the vertex limit, otherwise one per usable convex part. Degenerate input
 * appends nothing.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Septet.Engine.Physics;

/// <summary>A solid outline; concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline in local units (a copy; set a new array to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            // Null becomes an empty outline, which BuildShapes skips for having fewer than three
            // points.
            _points = value is null ? [] : (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 lossyScale, List<Shape> into)
    {
        if (_points.Length < 3 || lossyScale.X == 0f || lossyScale.Y == 0f)
        {
            return;
        }

        var outline = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            outline.Add(ToBody(p + Offset, toBody).ToAether());
        }

        // The sign only reflects winding, so Abs keeps clockwise outlines; collinear points such
        // as (0,0), (1,0), (2,0) have area 0 and stop here.
        if (MathF.Abs(outline.GetSignedArea()) < 1e-6f)
        {
            return;
        }

        // Runs after the mapping because a mirroring toBody reverses the winding, and the
        // partitioning below needs counter-clockwise order.
        outline.ForceCounterClockWise();
        if (outline.IsConvex() && outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            into.Add(new PolygonShape(outline, Density));
            return;
        }

        foreach (var part in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
        {
            // Applies the outline's own limits to each part, dropping slivers without losing the
            // rest.
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) > 1e-6f)
            {
                into.Add(new PolygonShape(part, Density));
            }
        }
    }
}
