using System.Numerics;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// Slides a popup's content in while it fades in and the background darkens; the reverse on
/// hiding, the content staying opaque for the first 0.3 s.
/// </summary>
public class UIPopupSimpleMoving() : UIMovingTransition(onPopup: true, new Vector2(0f, 1200f), Ease.OutBack, Vector2.Zero, Ease.OutBack);
