using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI;

/// <summary>Spins an element through the full angle given, over and over, for as long as it is active.</summary>
public class UIRotateTween : Component
{
    [SerializeField]
    private Vector3 _rotateTo = new(0f, 0f, -360f);
    [SerializeField]
    private float _duration = 0.5f;
    [SerializeField]
    private Ease _ease = Ease.Linear;
    [SerializeField]
    private LoopType _loopType = LoopType.Restart;
    private Tween _tweenInstance;
    private Vector3 _defaultRotation;
    private RectTransform? _rectTransform;

    /// <summary>Local Euler angles in degrees reached at the end of each cycle.</summary>
    public Vector3 RotateTo
    {
        get => _rotateTo;
        set => _rotateTo = value;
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

    public Vector3 DefaultRotation => _defaultRotation;

    public RectTransform? RectTransform => _rectTransform;

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        _defaultRotation = Transform.LocalEulerAngles;
    }

    protected override void OnEnable()
    {
        Transform.LocalEulerAngles = _defaultRotation;
        _tweenInstance = Transform.TweenLocalRotate(_rotateTo, _duration, RotateMode.FullAngle).SetEase(_ease).SetLoops(-1, _loopType);
    }

    protected override void OnDisable()
    {
        _tweenInstance.Kill();
        Transform.LocalEulerAngles = _defaultRotation;
    }
}
