using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// A decorative tween that loops for as long as its element is active: each activation starts the
/// cycle from the element's rest value, each deactivation kills the tween and puts the rest value
/// back at once. Subclasses say which value moves and where to.
/// </summary>
public abstract class UILoopingTween : Component
{
    [SerializeField]
    private float _duration = 0.5f;
    [SerializeField]
    private Ease _ease;
    [SerializeField]
    private LoopType _loopType;
    private Tween _tweenInstance;
    private RectTransform? _rectTransform;

    protected UILoopingTween(Ease ease, LoopType loopType)
    {
        _ease = ease;
        _loopType = loopType;
    }

    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public Ease Ease
    {
        get => _ease;
        set => _ease = value;
    }

    public LoopType LoopType
    {
        get => _loopType;
        set => _loopType = value;
    }

    public RectTransform? RectTransform => _rectTransform;

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        RememberRest();
    }

    protected override void OnEnable()
    {
        RestoreRest();
        if (StartCycle(_duration) is { } tween)
        {
            _tweenInstance = tween.SetEase(_ease).SetLoops(-1, _loopType);
        }
    }

    protected override void OnDisable()
    {
        _tweenInstance.Kill();
        RestoreRest();
    }

    /// <summary>Reads the rest value, once, when the element wakes.</summary>
    protected abstract void RememberRest();

    /// <summary>Puts the rest value back.</summary>
    protected abstract void RestoreRest();

    /// <summary>The tween of one cycle from the rest value; null when there is nothing to move.</summary>
    protected abstract Tween? StartCycle(float duration);
}
