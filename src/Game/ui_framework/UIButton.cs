using Brindlecote.Engine;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// The framework's clickable control: runs its click, press and release listeners while enabled.
/// A press animation on the same object (<see cref="UIButtonTransition"/>) plays either way.
/// </summary>
public partial class UIButton : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private readonly ButtonEvent onClick = new();
    private readonly ButtonEvent onEnter = new();
    private readonly ButtonEvent onExit = new();
    private bool isInit;
    private bool isEnable = true;
    private RectTransform? rectTr;
    private UIButtonTransition? buttonTransition;

    /// <summary>Listeners run on a click.</summary>
    public ButtonEvent OnClick => onClick;

    /// <summary>Listeners run when a pointer goes down on the button.</summary>
    public ButtonEvent OnEnter => onEnter;

    /// <summary>Listeners run when the pointer is released.</summary>
    public ButtonEvent OnExit => onExit;

    public RectTransform? RectTr => rectTr;

    /// <summary>Whether the listeners run.</summary>
    public bool IsEnable => isEnable;

    /// <summary>Set once <see cref="Initialize"/> has run.</summary>
    public bool IsInit => isInit;

    /// <summary>Finds the press animation and the rectangle; runs once, whoever calls first.</summary>
    public void Initialize()
    {
        if (isInit)
        {
            return;
        }

        buttonTransition = GetComponent<UIButtonTransition>();
        buttonTransition?.Initialize(this);
        rectTr = GetComponent<RectTransform>();
        isInit = true;
    }

    public void SetEnable(bool isEnable) => this.isEnable = isEnable;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isEnable)
        {
            onClick.Invoke();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isEnable)
        {
            onEnter.Invoke();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (isEnable)
        {
            onExit.Invoke();
        }
    }

    protected override void Awake() => Initialize();
}
