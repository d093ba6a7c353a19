using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Septet.Engine.Physics;

/// <summary>
/// A solid outline with round cut-outs (a plate with holes drilled through it). Points inside a cut-out are
/// outside the collider, so queries there miss it. Renderers can draw the same triangles the shapes are made of.
/// </summary>
public sealed class HoledPolygonCollider2D : Collider2D
{
    /// <summary>Corners of each cut-out's polygon: round enough to read as a circle, few enough to stay cheap.</summary>
    public const int HoleSegments = 12;

    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private Vector2[] _holes = [];
    private float _holeRadius = 0.17f;
    private List<Vector2>? _triangles;
    private List<Vector2[]>? _parts;

    /// <summary>The outline in local units (a copy; set a new array to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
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

            v.ForceCounterClockWise();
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

        _triangles = [];
        _parts = [];
        if (_points.Length < 3)
        {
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
            if (t.Count != 3 || MathF.Abs(t.GetSignedArea()) < 1e-7f)
            {
                continue;
            }

            t.ForceCounterClockWise();
            var tri = new List<Vector2>(3);
            foreach (var p in t)
            {
                tri.Add(p.ToNumerics());
                _triangles.Add(p.ToNumerics());
            }

            polygons.Add(tri);
        }

        ConvexMerge.Merge(polygons, nkast.Aether.Physics2D.Settings.MaxPolygonVertices);
        foreach (var polygon in polygons)
        {
            _parts.Add([.. polygon]);
        }
    }
}
