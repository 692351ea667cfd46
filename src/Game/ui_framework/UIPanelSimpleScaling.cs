using System.Numerics;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// Fades a panel and scales its content between a small and its full size; the poses set the
/// scale only, the fade runs with the animations.
/// </summary>
public class UIPanelSimpleScaling() : UIScalingTransition(onPopup: false, Vector3.One, Ease.OutBack, new Vector3(0.3f), Ease.OutBack)
{
    protected override bool FadesPanel => true;
}
