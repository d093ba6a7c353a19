namespace Septet.Engine.Rendering;

/// <summary>The overlays of one loop (a loop service), drawn by order; equal orders keep the order they were added in.</summary>
public sealed class OverlayDrawers
{
    public const int InterfaceOrder = 0;
    public const int AdOrder = 500;
    public const int TransitionOrder = 1000;

    private readonly List<IOverlayDrawer> _items = [];

    public int Count => _items.Count;

    public IOverlayDrawer this[int index] => _items[index];

    public void Add(IOverlayDrawer drawer)
    {
        if (!_items.Contains(drawer))
        {
            _items.Add(drawer);
        }
    }

    public bool Remove(IOverlayDrawer drawer) => _items.Remove(drawer);

    public bool Contains(IOverlayDrawer drawer) => _items.Contains(drawer);

    /// <summary>Orders may change between frames; a stable insertion sort keeps ties in insertion order.</summary>
    internal void SortByOrder()
    {
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].Order > item.Order)
            {
                _items[j + 1] = _items[j];
                j--;
            }

            _items[j + 1] = item;
        }
    }
}
