using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Raylib.Hosting;

/// <summary>
/// Replaces Xlib's default error handlers, which end the process at once (exit 1) on any protocol
/// error, such as the window being destroyed by another client, or on a lost connection to the X
/// server. A destroyed window is noted (<see cref="WindowGone"/>) so the main loop can end its run
/// in order; a lost connection cannot be survived, so <see cref="ConnectionLost"/> runs first.
/// </summary>
internal static unsafe class X11Errors
{
    private const string LibX11 = "libX11.so.6";
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // The error code's place in XErrorEvent on 64-bit: after type (int, padded), display, resourceid and serial.
    private const int ErrorCodeOffset = 32;

    private static volatile bool windowGone;
    private static bool installed;
    private static bool reportedOther;

    /// <summary>True once the X server said the window or its drawable no longer exists.</summary>
    public static bool WindowGone => windowGone;

    /// <summary>Runs on the thread that noticed the lost connection, just before Xlib ends the process.</summary>
    public static Action? ConnectionLost { get; set; }

    /// <summary>Installs the handlers once; does nothing off Linux or where libX11 is not loaded.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)&OnError);
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnIOError);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"X errors cannot be watched ({e.Message}); a window closed from outside ends the game without its last save.");
        }
    }

    [DllImport(LibX11)]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport(LibX11)]
    private static extern IntPtr XSetIOErrorHandler(IntPtr handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, byte* errorEvent)
    {
        try
        {
            var code = errorEvent[ErrorCodeOffset];
            if (code is BadWindow or BadDrawable)
            {
                if (!windowGone)
                {
                    Log.Error("The window was destroyed from outside; the game saves and ends.");
                }

                windowGone = true;
            }
            else if (!reportedOther)
            {
                reportedOther = true;
                Log.Warning($"The X server reported error {code}; the game carries on.");
            }
        }
        catch
        {
            // Nothing may leave a native callback.
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(IntPtr display)
    {
        try
        {
            windowGone = true;
            Log.Error("The connection to the display was lost; the game saves and ends.");
            ConnectionLost?.Invoke();
        }
        catch
        {
            // Xlib ends the process on return whatever happened here.
        }

        return 0;
    }
}
