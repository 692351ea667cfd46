using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.FrameworkUI;

/// <summary>Spins an element through the full angle given, over and over, for as long as it is active.</summary>
public class UIRotateTween : UILoopingTween
{
    [SerializeField]
    private Vector3 _rotateTo = new(0f, 0f, -360f);
    private Vector3 _defaultRotation;

    public UIRotateTween()
        : base(Ease.Linear, LoopType.Restart)
    {
    }

    /// <summary>Local Euler angles in degrees reached at the end of each cycle.</summary>
    public Vector3 RotateTo
    {
        get => _rotateTo;
        set => _rotateTo = value;
    }

    public Vector3 DefaultRotation => _defaultRotation;

    protected override void RememberRest() => _defaultRotation = Transform.LocalEulerAngles;

    protected override void RestoreRest() => Transform.LocalEulerAngles = _defaultRotation;

    protected override Tween? StartCycle(float duration) => Transform.TweenLocalRotate(_rotateTo, duration, RotateMode.FullAngle);
}
