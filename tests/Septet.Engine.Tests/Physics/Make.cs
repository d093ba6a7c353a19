/*
 * Builds one scene object with a box or circle collider, ready for a physics test. Layer and
 * position are set before components are added, and the optional body goes on before the collider.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;

namespace Septet.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class Make
{
    /// <summary>
    /// Size is the full width and height: a box of height 1 at y = -1 has its top at -0.5. With no
    /// body given, the collider is static.
    /// </summary>
    public static BoxCollider2D Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(position, 0f);
        if (body is { } type)
        {
            obj.AddComponent<Rigidbody2D>().BodyType = type;
        }

        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Unlike Box, this defaults to a dynamic body; pass null explicitly for a ball without one.
    /// </summary>
    public static CircleCollider2D Ball(string name, Vector2 position, float radius, RigidbodyType2D? body = RigidbodyType2D.Dynamic, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(position, 0f);
        if (body is { } type)
        {
            obj.AddComponent<Rigidbody2D>().BodyType = type;
        }

        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        return circle;
    }

    public static Vector2 Xy(this Transform t) => new(t.Position.X, t.Position.Y);
}
