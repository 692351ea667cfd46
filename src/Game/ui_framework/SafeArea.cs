namespace Brindlecote.FrameworkUI;

/// <summary>The kind of device cut-out an interface was authored for (the adjustment does not depend on it).</summary>
public enum SafeArea
{
    Default = 0,
    iPhoneX = 1,
}
