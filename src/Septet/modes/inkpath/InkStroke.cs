using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;

namespace Septet.Modes.Inkpath;

/// <summary>The stroke work free drawing and the level controller share: spawn a line, grow it, drop it.</summary>
internal static class InkStroke
{
    /// <summary>Spawns a line at <paramref name="p"/>; it starts as two equal points so a dot shows at once.</summary>
    public static SceneObject Begin(SceneObject prefab, List<Vector2> points, Vector2 p, out LineRenderer? renderer, out EdgeCollider2D? edge)
    {
        var line = SceneObject.Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        renderer = line.GetComponent<LineRenderer>();
        edge = line.GetComponent<EdgeCollider2D>();

        points.Clear();
        points.Add(p);
        points.Add(p);
        if (renderer != null)
        {
            renderer.PositionCount = 2;
            renderer.SetPosition(0, new Vector3(p, 0f));
            renderer.SetPosition(1, new Vector3(p, 0f));
        }

        return line;
    }

    public static void Extend(List<Vector2> points, LineRenderer? renderer, Vector2 p)
    {
        points.Add(p);
        if (renderer != null)
        {
            renderer.PositionCount++;
            renderer.SetPosition(renderer.PositionCount - 1, new Vector3(p, 0f));
        }
    }

    public static void Drop(ref SceneObject? line)
    {
        if (line != null)
        {
            SceneObject.Destroy(line);
            line = null;
        }
    }
}
