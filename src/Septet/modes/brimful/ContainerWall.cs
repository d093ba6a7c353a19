using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Modes.Brimful;

/// <summary>
/// One rounded bar of a container between the local points <see cref="A"/> and <see cref="B"/>: drawn by its
/// shadow, outline and fill lines and collided by exactly that shape (a rectangle and a circle at each end),
/// so balls rest where the wall is seen. The walls are slippery: balls slide down them instead of
/// wedging against them into arches over a neck.
/// </summary>
public sealed class ContainerWall : Component
{
    public const float OutlineWidth = 0.04f;

    public Vector2 A;
    public Vector2 B;
    public float Radius = 0.1f;

    public LineRenderer? Shadow;
    public LineRenderer? Outline;
    public LineRenderer? Fill;

    protected override void Awake()
    {
        if (Radius <= 0f)
        {
            Log.Warning($"{Name}: a wall needs a positive radius, not {Radius}; it is left out.");
            return;
        }

        Shape(Shadow, Radius * 2f);
        Shape(Outline, Radius * 2f);
        Shape(Fill, (Radius - OutlineWidth) * 2f);

        var along = B - A;
        if (along.Length() > 1e-4f)
        {
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * Radius;
            var body = SceneObject.AddComponent<PolygonCollider2D>();
            body.Points = [A + side, A - side, B - side, B + side];
            body.Friction = 0f;
        }

        AddCap(A);
        AddCap(B);
    }

    private void AddCap(Vector2 centre)
    {
        var cap = SceneObject.AddComponent<CircleCollider2D>();
        cap.Radius = Radius;
        cap.Offset = centre;
        cap.Friction = 0f;
    }

    private void Shape(LineRenderer? line, float width)
    {
        if (line == null)
        {
            return;
        }

        line.UseWorldSpace = false;
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(A, 0f));
        line.SetPosition(1, new Vector3(B, 0f));
        line.Width = width;
    }
}
