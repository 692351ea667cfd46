using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>Moves an element's anchored position to a target and back to rest, over and over, for as long as it is active.</summary>
public class UIAnchorPositionTween : Component
{
    [SerializeField]
    private Vector3 _anchorPositionTo;
    [SerializeField]
    private float _duration = 0.5f;
    [SerializeField]
    private Ease _ease = Ease.Linear;
    [SerializeField]
    private LoopType _loopType = LoopType.Restart;
    private Tween _tweenInstance;
    private Vector3 _defaultAnchorPosition;
    private RectTransform? _rectTransform;

    /// <summary>The anchored position of the end of each cycle; only x and y are used.</summary>
    public Vector3 AnchorPositionTo
    {
        get => _anchorPositionTo;
        set => _anchorPositionTo = value;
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

    public Vector3 DefaultAnchorPosition => _defaultAnchorPosition;

    public RectTransform? RectTransform => _rectTransform;

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        var rest = _rectTransform?.AnchoredPosition ?? Vector2.Zero;
        _defaultAnchorPosition = new Vector3(rest, 0f);
    }

    protected override void OnEnable()
    {
        if (_rectTransform is null)
        {
            return;
        }

        _rectTransform.AnchoredPosition = new Vector2(_defaultAnchorPosition.X, _defaultAnchorPosition.Y);
        _tweenInstance = _rectTransform.TweenAnchorPos(new Vector2(_anchorPositionTo.X, _anchorPositionTo.Y), _duration).SetEase(_ease).SetLoops(-1, _loopType);
    }

    protected override void OnDisable()
    {
        _tweenInstance.Kill();
        _rectTransform?.AnchoredPosition = new Vector2(_defaultAnchorPosition.X, _defaultAnchorPosition.Y);
    }
}
