namespace Septet.Engine.UI;

/// <summary>The pointer moved during a drag that this object (or a child) started; also decides who receives the drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
