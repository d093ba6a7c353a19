using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Septet.Engine.Rendering;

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

    /// <summary>A circle added by code fits the sprite drawn on its object: the larger half-side, centred on the picture.</summary>
    protected internal override void Reset()
    {
        var renderer = SceneObject.GetComponent<SpriteRenderer>();
        if (renderer?.Sprite is not { } sprite)
        {
            return;
        }

        var size = renderer.DrawSize;
        _radius = MathF.Max(size.X, size.Y) * 0.5f;
        Offset = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * size;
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
