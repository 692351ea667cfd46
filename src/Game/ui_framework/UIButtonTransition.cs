using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// The press feedback of the <see cref="UIButton"/> on the same object. It hears the pointer's
/// down and up by itself, whether or not the button is enabled. This base class does nothing.
/// </summary>
public class UIButtonTransition : Component, IPointerDownHandler, IPointerUpHandler
{
    protected UIButton? button;
    protected Sequence animInstance;

    /// <summary>Called by the button's set-up.</summary>
    public virtual void Initialize(UIButton button) => this.button = button;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
    }
}
