using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Inkpath;

/// <summary>
/// A rounded bar between <see cref="A"/> and <see cref="B"/> (local points) with half-thickness
/// <see cref="Radius"/>: drawn by its shadow, outline and fill lines, and hit by colliders of exactly the same
/// shape (a rectangle and a circle at each end), so the player fails only where the bar is seen. The object
/// carries the tag "border".
/// </summary>
public sealed class InkWall : Component
{
    /// <summary>The outline shows this much around the fill.</summary>
    public const float OutlineWidth = 0.05f;

    public Vector2 A;
    public Vector2 B;
    public float Radius = 0.25f;

    public LineRenderer? Shadow;
    public LineRenderer? Outline;
    public LineRenderer? Fill;

    protected override void Start()
    {
        if (Radius <= 0f)
        {
            Log.Warning($"{Name}: a wall needs a positive radius, not {Radius}; it is left out.");
            return;
        }

        RoundedBar.Build(SceneObject, A, B, Radius, OutlineWidth, Shadow, Outline, Fill);
    }
}
