namespace Septet.Engine.UI;

/// <summary>A press began over this object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
