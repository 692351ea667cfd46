namespace Brindlecote.Engine.UI;

/// <summary>A component told when a press is released over the same element it started on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
