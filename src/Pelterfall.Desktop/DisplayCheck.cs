/*
 * Probes a Linux display in stages: the environment variable, the two libraries, then a real
 * connection asked for GLX. The first failure ends the check with its reason. X functions are
 * looked up at run time, so a missing libX11 yields a message instead of a load error.
 */
using System.Runtime.InteropServices;

namespace Pelterfall.Desktop;

/// <summary>Tells whether a window can be opened: on Linux, an X display and the X and GL libraries.</summary>
internal static unsafe class DisplayCheck
{
    /// <summary>
    /// The problem text is empty exactly when the result is true; systems other than Linux pass
    /// untested.
    /// </summary>
    public static bool IsUsable(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return true;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = "DISPLAY is not set (start an X server, or run under Xvfb)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "libX11 is not installed (apt-get install libx11-6 libgl1)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            problem = "libGL is not installed (apt-get install libgl1)";
            return false;
        }
        // Loading only proved that libGL is present; x11 stays loaded because the pointers below
        // lead into it.
        NativeLibrary.Free(gl);

        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint connection;
        // C reads up to a zero byte, which GetBytes does not add: ":0" is passed as 3A 30 00.
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(display + "\0")) connection = open(name);
        if (connection == 0)
        {
            problem = $"cannot open the X display '{display}'";
            return false;
        }
        // Without GLX the native library fails to make its OpenGL window and crashes inside its own start-up.
        var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        int opcode, firstEvent, firstError, hasGlx;
        fixed (byte* glx = "GLX\0"u8) hasGlx = query(connection, glx, &opcode, &firstEvent, &firstError);
        // Closing before the test releases the connection on both outcomes.
        close(connection);
        if (hasGlx == 0)
        {
            problem = $"the X display '{display}' has no OpenGL (GLX) support";
            return false;
        }
        return true;
    }
}
