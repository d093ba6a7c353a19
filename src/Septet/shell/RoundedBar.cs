using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Shell;

/// <summary>
/// A rounded bar between two local points, drawn by shadow, outline and fill lines and collided by exactly that
/// shape (a rectangle and a circle at each end), so things touch it only where it is seen. Walls of several
/// modes are built this way.
/// </summary>
public static class RoundedBar
{
    /// <summary>Shapes the lines and adds the colliders to <paramref name="owner"/>; null <paramref name="friction"/> keeps the default.</summary>
    public static void Build(SceneObject owner, Vector2 a, Vector2 b, float radius, float outlineWidth, LineRenderer? shadow, LineRenderer? outline, LineRenderer? fill, float? friction = null)
    {
        Draw(a, b, radius, outlineWidth, shadow, outline, fill);

        var along = b - a;
        if (along.Length() > 1e-4f)
        {
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * radius;
            var body = owner.AddComponent<PolygonCollider2D>();
            body.Points = [a + side, a - side, b - side, b + side];
            if (friction is { } f)
            {
                body.Friction = f;
            }
        }

        AddCap(owner, a, radius, friction);
        AddCap(owner, b, radius, friction);
    }

    /// <summary>Shapes only the drawn lines, for a bar whose collider is its own.</summary>
    public static void Draw(Vector2 a, Vector2 b, float radius, float outlineWidth, LineRenderer? shadow, LineRenderer? outline, LineRenderer? fill)
    {
        Shape(shadow, a, b, radius * 2f);
        Shape(outline, a, b, radius * 2f);
        Shape(fill, a, b, (radius - outlineWidth) * 2f);
    }

    private static void AddCap(SceneObject owner, Vector2 centre, float radius, float? friction)
    {
        var cap = owner.AddComponent<CircleCollider2D>();
        cap.Radius = radius;
        cap.Offset = centre;
        if (friction is { } f)
        {
            cap.Friction = f;
        }
    }

    private static void Shape(LineRenderer? line, Vector2 a, Vector2 b, float width)
    {
        if (line == null)
        {
            return;
        }

        line.UseWorldSpace = false;
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(a, 0f));
        line.SetPosition(1, new Vector3(b, 0f));
        line.Width = width;
    }
}
