using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;
using Septet.Shell;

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

        RoundedBar.Build(SceneObject, A, B, Radius, OutlineWidth, Shadow, Outline, Fill, friction: 0f);
    }
}
