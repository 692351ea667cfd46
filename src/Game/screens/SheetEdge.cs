namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>Where a <see cref="UISideSheet"/> sits in the window.</summary>
public enum SheetEdge
{
    Right,
    Left,
    Bottom,
}
