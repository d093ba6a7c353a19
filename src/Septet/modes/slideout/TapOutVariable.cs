using Septet.Engine.Assets;
using Septet.Engine.Core;

namespace Septet.Modes.Slideout;

/// <summary>
/// Authoring material: the tile picture sets (one <see cref="Arrow"/> per direction, in <see cref="Direct"/>
/// order) and the pieces a level is built from. The running game never reads it.
/// </summary>
public sealed class TapOutVariable : Component
{
    public List<Arrow> Blue = [];

    public List<Arrow> Green = [];

    public List<Arrow> Red = [];

    public List<Arrow> Yellow = [];

    public TileTapOut? PrfTile;

    public SceneObject? Saw;

    public SceneObject? Rotator;

    public TextAsset? Json;
}
