namespace Septet.Engine.UI;

/// <summary>A press that began over this object moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
