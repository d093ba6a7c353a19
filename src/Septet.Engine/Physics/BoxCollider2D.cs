/*
 * Gives a collider one rectangle of Size, centred on Offset in local units, by carrying its four
 * corners into the body's frame.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Septet.Engine.Physics;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 lossyScale, List<Shape> into)
    {
        // A box without area adds no shape, so the collider then touches nothing.
        if (_size.X <= 0f || _size.Y <= 0f || lossyScale.X == 0f || lossyScale.Y == 0f)
        {
            return;
        }

        var h = _size * 0.5f;
        var o = Offset;
        var vertices = new Vertices(4)
        {
            ToBody(o + new Vector2(-h.X, -h.Y), toBody).ToAether(),
            ToBody(o + new Vector2(h.X, -h.Y), toBody).ToAether(),
            ToBody(o + new Vector2(h.X, h.Y), toBody).ToAether(),
            ToBody(o + new Vector2(-h.X, h.Y), toBody).ToAether(),
        };
        // A scale negative on one axis mirrors the corners into clockwise order, so the winding is
        // restored here.
        vertices.ForceCounterClockWise();
        into.Add(new PolygonShape(vertices, Density));
    }
}
