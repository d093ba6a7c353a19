using Septet.Engine.Core;

namespace Septet.Engine.Rendering;

/// <summary>
/// Something drawn in the world by the main camera. Renderers draw by <see cref="SortingOrder"/> (low first),
/// then in hierarchy order (depth first, parents before children, siblings in order).
/// </summary>
public abstract class Renderer : Component
{
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                SceneObject?.DrawListChanged();
            }
        }
    }

    /// <summary>Draws with the backend; called by the render system once per frame while active and enabled.</summary>
    protected internal abstract void Draw(IRenderBackend backend, in RenderView view);
}
