using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Septet.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units; scaled by the larger of the transform's x and y scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 lossyScale, List<Shape> into)
    {
        var r = _radius * MaxScale(lossyScale);
        if (r <= 0f)
        {
            return;
        }

        into.Add(new CircleShape(r, Density) { Position = ToBody(Offset, toBody).ToAether() });
    }
}
