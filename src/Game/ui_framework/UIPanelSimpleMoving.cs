using System.Numerics;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.FrameworkUI;

/// <summary>Slides a panel's content down from above the screen to show it, and back up to hide it.</summary>
public class UIPanelSimpleMoving() : UIMovingTransition(onPopup: false, Vector2.Zero, Ease.InSine, new Vector2(0f, 2048f), Ease.OutSine);
