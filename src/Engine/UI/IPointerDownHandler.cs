namespace Brindlecote.Engine.UI;

/// <summary>A component told when a press starts on its element (or on an element below it that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
