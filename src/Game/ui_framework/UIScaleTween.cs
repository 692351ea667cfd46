using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>Pulses an element's scale for as long as it is active, starting each time from its rest scale.</summary>
public class UIScaleTween : Component
{
    [SerializeField]
    private Vector3 _scaleTo = new(1.1f);
    [SerializeField]
    private float _duration = 0.5f;
    [SerializeField]
    private Ease _ease = Ease.OutQuad;
    [SerializeField]
    private LoopType _loopType = LoopType.Yoyo;
    private Tween _tweenInstance;
    private Vector3 _defaultScale;
    private RectTransform? _rectTransform;

    public Vector3 ScaleTo
    {
        get => _scaleTo;
        set => _scaleTo = value;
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

    public Vector3 DefaultScale => _defaultScale;

    public RectTransform? RectTransform => _rectTransform;

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        _defaultScale = Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        Transform.LocalScale = _defaultScale;
        _tweenInstance = Transform.TweenScale(_scaleTo, _duration).SetEase(_ease).SetLoops(-1, _loopType);
    }

    protected override void OnDisable()
    {
        _tweenInstance.Kill();
        Transform.LocalScale = _defaultScale;
    }
}
