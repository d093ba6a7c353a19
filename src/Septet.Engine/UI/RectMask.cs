using Septet.Engine.Core;

namespace Septet.Engine.UI;

/// <summary>Clips this object's children to its rectangle (its upright screen box), for drawing and for the pointer.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => SceneObject.UseTransform<RectTransform>();

    protected internal override void Awake()
    {
        SceneObject.UseTransform<RectTransform>();
    }
}
