using System.Numerics;
using Brindlecote.Engine.Tweening;
using Brindlecote.FrameworkUI;

namespace BCSDK.FrameworkUI;

/// <summary>
/// The popup animation: the content grows from small and fades in while the background darkens;
/// on hiding it shrinks (staying opaque for the first 0.3 s) and fades while the background clears.
/// Both last 0.6 s with the defaults. Used on <see cref="UIPopupView"/> objects.
/// </summary>
public class UIPopupSimpleScaling() : UIScalingTransition(onPopup: true, Vector3.One, Ease.OutBack, new Vector3(0.3f), Ease.OutBack);
