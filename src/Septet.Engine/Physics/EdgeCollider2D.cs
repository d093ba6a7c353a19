using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Septet.Engine.Physics;

/// <summary>
/// A chain of line segments through <see cref="Points"/> (local units), open unless <see cref="Loop"/> is set.
/// Edges have no inside: point queries never find them, circles and rays do. Points may change at any time.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    // Closer neighbours than this would make degenerate segments.
    private const float MinSegment = 0.005f;

    private readonly List<Vector2> _points = [new(-0.5f, 0f), new(0.5f, 0f)];
    private bool _loop;

    public Vector2[] Points
    {
        get => [.. _points];
        set => SetPoints(value);
    }

    public int PointCount => _points.Count;

    /// <summary>Closes the chain from the last point back to the first.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            MarkShapeDirty();
        }
    }

    public void SetPoints(IReadOnlyList<Vector2>? points)
    {
        _points.Clear();
        if (points != null)
        {
            for (var i = 0; i < points.Count; i++)
            {
                _points.Add(points[i]);
            }
        }

        MarkShapeDirty();
    }

    public void GetPoints(List<Vector2> into) => into.AddRange(_points);

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 lossyScale, List<Shape> into)
    {
        var chain = new Vertices(_points.Count);
        foreach (var p in _points)
        {
            var v = ToBody(p + Offset, toBody);
            if (chain.Count > 0 && Vector2.DistanceSquared(chain[^1].ToNumerics(), v) < MinSegment * MinSegment)
            {
                continue;
            }

            chain.Add(v.ToAether());
        }

        if (_loop && chain.Count >= 3)
        {
            if (Vector2.DistanceSquared(chain[0].ToNumerics(), chain[^1].ToNumerics()) < MinSegment * MinSegment)
            {
                chain.RemoveAt(chain.Count - 1);
            }

            if (chain.Count >= 3)
            {
                into.Add(new ChainShape(chain, true));
                return;
            }
        }

        if (chain.Count == 2)
        {
            into.Add(new EdgeShape(chain[0], chain[1]));
        }
        else if (chain.Count > 2)
        {
            into.Add(new ChainShape(chain, false));
        }
    }
}
