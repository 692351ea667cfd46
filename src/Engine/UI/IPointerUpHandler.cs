namespace Brindlecote.Engine.UI;

/// <summary>A component told when a press that started on its element is released, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
