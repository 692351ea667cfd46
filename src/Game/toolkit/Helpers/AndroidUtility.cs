namespace Brindlecote.Tools;

public static class AndroidUtility
{
    /// <summary>
    /// The Android API level (android.os.Build.VERSION.SDK_INT). This is a desktop build with no
    /// Java bridge to ask, so it is always 0 here, which callers read as "not Android".
    /// </summary>
    public static int GetSDKInt() => 0;
}
