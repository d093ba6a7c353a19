/*
 * Builds collision shapes and drawable triangles from an outline with round cut-outs. Setting the
 * outline, cut-outs or radius calls Invalidate, which drops the cached results and marks the shape
 * dirty. The next use of Triangles or BuildShapes runs Decompose, which checks the input with
 * ShapeProblem, triangulates it, keeps the triangles and merges a copy of them into fewer convex
 * parts through ConvexMerge. The cache is in local units without Offset or scale; BuildShapes
 * applies both, so changing them needs no new triangulation.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Septet.Engine.Physics;

/// <summary>
/// A solid outline with round cut-outs (a plate with holes drilled through it). Points inside a cut-out are
/// outside the collider, so queries there miss it. Renderers can draw the same triangles the shapes are made of.
/// </summary>
public sealed class HoledPolygonCollider2D : Collider2D, ILoadChecked
{
    /// <summary>Corners of each cut-out's polygon: round enough to read as a circle, few enough to stay cheap.</summary>
    public const int HoleSegments = 12;

    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private Vector2[] _holes = [];
    private float _holeRadius = 0.17f;
    /// <summary>
    /// Null means not computed yet. Both lists are filled and dropped together, and a rejected
    /// shape leaves them empty rather than null, so it is not checked again until something
    /// changes.
    /// </summary>
    private List<Vector2>? _triangles;
    private List<Vector2[]>? _parts;
    /// <summary>
    /// Stays set once a problem is logged, so a collider reports at most one bad shape, even if its
    /// points change later.
    /// </summary>
    private bool _reportedBadShape;

    /// <summary>The outline in local units (a copy; set a new array to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            // Null becomes an empty outline, which ShapeProblem rejects for having too few points.
            // Copying keeps later writes to the caller's array from bypassing Invalidate.
            _points = value is null ? [] : (Vector2[])value.Clone();
            Invalidate();
        }
    }

    /// <summary>Centres of the cut-outs in local units.</summary>
    public Vector2[] Holes
    {
        get => (Vector2[])_holes.Clone();
        set
        {
            _holes = value is null ? [] : (Vector2[])value.Clone();
            Invalidate();
        }
    }

    public float HoleRadius
    {
        get => _holeRadius;
        set
        {
            _holeRadius = value;
            Invalidate();
        }
    }

    public int PointCount => _points.Length;

    public Vector2 GetPoint(int index) => _points[index];

    public int HoleCount => _holes.Length;

    public Vector2 GetHole(int index) => _holes[index];

    /// <summary>The filled area as triangles in local units, three points each.</summary>
    public IReadOnlyList<Vector2> Triangles
    {
        get
        {
            Decompose();
            return _triangles!;
        }
    }

    /// <summary>
    /// Why the outline and cut-outs cannot be split into solid parts, or null. The splitter throws, or recurses
    /// without end, on an outline that crosses itself or a cut-out that breaks through an edge, so such a shape
    /// must never reach it.
    /// </summary>
    public string? ShapeProblem(out string member)
    {
        member = nameof(Points);
        if (_points.Length < 3)
        {
            return $"the outline has {_points.Length} points; it needs at least 3";
        }

        foreach (var p in _points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                return "the outline has a point that is not a finite number";
            }
        }

        var n = _points.Length;
        for (var i = 0; i < n; i++)
        {
            // The limit is a squared distance, so corners closer than 0.00001 units count as the
            // same. DistanceToSegment relies on this check, as it divides by the squared edge
            // length.
            if (Vector2.DistanceSquared(_points[i], _points[(i + 1) % n]) < 1e-10f)
            {
                return $"points {i} and {(i + 1) % n} of the outline are the same";
            }
        }

        for (var i = 0; i < n; i++)
        {
            var a = _points[i];
            var b = _points[(i + 1) % n];
            // Starting after i tests each pair once. With four corners, only edges 0 and 2, and
            // edges 1 and 3, are compared.
            for (var j = i + 1; j < n; j++)
            {
                // Neighbouring edges share a corner; any other pair must not touch.
                if (j == i + 1 || (i == 0 && j == n - 1))
                {
                    continue;
                }

                if (SegmentsTouch(a, b, _points[j], _points[(j + 1) % n]))
                {
                    return $"the outline crosses itself (edges {i} and {j})";
                }
            }
        }

        if (MathF.Abs(SignedArea(_points)) < 1e-6f)
        {
            return "the outline encloses no area";
        }

        if (_holes.Length == 0)
        {
            return null;
        }

        // From here on the problem lies with another property, so the reported member changes
        // along with the checks.
        member = nameof(HoleRadius);
        if (!float.IsFinite(_holeRadius) || _holeRadius < 0f)
        {
            return "the cut-out radius must be a finite number of 0 or more";
        }

        // A zero radius cuts nothing, so the centres may lie anywhere; Decompose leaves the
        // cut-outs out in that case too.
        if (_holeRadius == 0f)
        {
            return null;
        }

        member = nameof(Holes);
        for (var h = 0; h < _holes.Length; h++)
        {
            var c = _holes[h];
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !Inside(c))
            {
                return $"cut-out {h} does not lie inside the outline";
            }

            for (var i = 0; i < n; i++)
            {
                // One percent of slack keeps material between cut-out and edge: at radius 0.17 the
                // centre must be more than 0.1717 away.
                if (DistanceToSegment(c, _points[i], _points[(i + 1) % n]) <= _holeRadius * 1.01f)
                {
                    return $"cut-out {h} breaks through edge {i} of the outline";
                }
            }

            for (var k = h + 1; k < _holes.Length; k++)
            {
                // Twice the radius plus the same slack: at radius 0.17 the centres must be more
                // than 0.3434 apart.
                if (Vector2.Distance(c, _holes[k]) <= 2.02f * _holeRadius)
                {
                    return $"cut-outs {h} and {k} overlap";
                }
            }
        }

        return null;
    }

    string? ILoadChecked.LoadProblem(out string member) => ShapeProblem(out member);

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 lossyScale, List<Shape> into)
    {
        if (lossyScale.X == 0f || lossyScale.Y == 0f)
        {
            return;
        }

        Decompose();
        foreach (var part in _parts!)
        {
            var v = new Vertices(part.Length);
            foreach (var p in part)
            {
                v.Add(ToBody(p + Offset, toBody).ToAether());
            }

            // Mirroring by a negative scale reverses the winding, so it is set right before the
            // polygon is made.
            v.ForceCounterClockWise();
            // The area is measured after scaling, so a part shrunk to almost nothing is left out.
            if (MathF.Abs(v.GetSignedArea()) > 1e-6f)
            {
                into.Add(new PolygonShape(v, Density));
            }
        }
    }

    private void Invalidate()
    {
        _triangles = null;
        _parts = null;
        MarkShapeDirty();
    }

    private void Decompose()
    {
        if (_triangles != null)
        {
            return;
        }

        // Assigned before the checks, so each early return below leaves empty lists that callers
        // can read.
        _triangles = [];
        _parts = [];
        if (ShapeProblem(out var member) is { } problem)
        {
            // Set from code rather than a document: collide with nothing rather than bring the step down.
            if (!_reportedBadShape)
            {
                _reportedBadShape = true;
                Log.Error($"{SceneObject?.Name ?? "collider"}: {member}: {problem}; the collider has no shape.");
            }

            return;
        }

        var outline = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            outline.Add(p.ToAether());
        }

        if (MathF.Abs(outline.GetSignedArea()) < 1e-6f)
        {
            return;
        }

        outline.ForceCounterClockWise();
        if (_holes.Length > 0 && _holeRadius > 0f)
        {
            outline.Holes = [];
            foreach (var c in _holes)
            {
                var hole = new Vertices(HoleSegments);
                for (var i = 0; i < HoleSegments; i++)
                {
                    // The half step puts the first corner at 15 degrees and the next at 45, so
                    // flat sides face the axes. Corners lie on the circle, which keeps the polygon
                    // within the radius that ShapeProblem checked.
                    var a = (i + 0.5f) * (MathF.Tau / HoleSegments);
                    hole.Add(new nkast.Aether.Physics2D.Common.Vector2(c.X + (_holeRadius * MathF.Cos(a)), c.Y + (_holeRadius * MathF.Sin(a))));
                }

                outline.Holes.Add(hole);
            }
        }

        var triangles = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Delauny, false, 0.001f, false);
        var polygons = new List<List<Vector2>>(triangles.Count);
        foreach (var t in triangles)
        {
            // Slivers with almost no area are skipped, for drawing as well as for collision.
            if (t.Count != 3 || MathF.Abs(t.GetSignedArea()) < 1e-7f)
            {
                continue;
            }

            t.ForceCounterClockWise();
            var tri = new List<Vector2>(3);
            foreach (var p in t)
            {
                tri.Add(p.ToNumerics());
                // Stored before merging, because Triangles promises three points each while the
                // merged parts may have more.
                _triangles.Add(p.ToNumerics());
            }

            polygons.Add(tri);
        }

        // Fewer, larger parts mean fewer fixtures; the library's vertex limit bounds how far they
        // may grow.
        ConvexMerge.Merge(polygons, nkast.Aether.Physics2D.Settings.MaxPolygonVertices);
        foreach (var polygon in polygons)
        {
            _parts.Add([.. polygon]);
        }
    }

    /// <summary>
    /// Counts the edges crossed by a ray from p towards +x; an odd count means inside. From the
    /// centre of the default square only the right edge is crossed, so the result is true.
    /// </summary>
    private bool Inside(Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[i];
            var b = _points[j];
            // The first test passes only when the edge's ends lie on different sides of p's
            // height, so the division never meets a horizontal edge.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Positive for counter-clockwise outlines and negative for clockwise ones, so the caller
    /// compares the absolute value. The default square gives 1.
    /// </summary>
    private static float SignedArea(Vector2[] points)
    {
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area * 0.5f;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping holds the nearest point on the segment: a projection of 1.4 becomes 1, which
        // measures the distance to b.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (t * ab));
    }

    private static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Each sign tells on which side of one segment's line an end of the other lies. Opposite
        // signs for both pairs mean a proper crossing.
        var d1 = Cross(c, d, a);
        var d2 = Cross(c, d, b);
        var d3 = Cross(a, b, c);
        var d4 = Cross(a, b, d);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
        {
            return true;
        }

        // A zero means that end lies on the other segment's line, so touching and overlapping
        // edges are caught here.
        return (d1 == 0f && OnSegment(c, d, a)) || (d2 == 0f && OnSegment(c, d, b))
            || (d3 == 0f && OnSegment(a, b, c)) || (d4 == 0f && OnSegment(a, b, d));
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    /// <summary>
    /// Only a bounding box test, so it is valid just for a point already known to be in line with a
    /// and b.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
}
