using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Brimful;

/// <summary>The trigger below the container: a ball that reaches it fails the level.</summary>
public sealed class FloorFillFit : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.CompareTag(Tags.Ball))
        {
            SendMessageUpwards("OnLevelFail");
        }
    }
}
