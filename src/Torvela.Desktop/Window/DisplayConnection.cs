using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Torvela.App;

namespace Torvela.Desktop.Window;

/// <summary>
/// A connection of our own to the X display. raylib's InitWindow cannot fail: when the display
/// does not answer it carries on into OpenGL and the process dies. So the window opens only once
/// this connection is up, and while it is held. An X server whose last client has left starts
/// over and turns connections away for a moment; a connection held across InitWindow keeps it
/// from starting over just as the window connects.
/// </summary>
public sealed partial class DisplayConnection : IDisposable
{
    /// <summary>How long a display may turn us away (coming up, or starting over) before the start fails.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private const string Xlib = "libX11.so.6";
    private IntPtr _display;

    private DisplayConnection(IntPtr display) => _display = display;

    /// <summary>Opens raylib's window with the display held; throws instead when the display cannot be opened.</summary>
    public static void OpenWindow(int width, int height, string title)
    {
        if (!OperatingSystem.IsLinux())
        {
            Raylib.InitWindow(width, height, title);
            return;
        }
        using var held = Open(null, Patience);
        Raylib.InitWindow(width, height, title);
    }

    /// <summary>Connects to the display NAME (null: $DISPLAY, the one the window uses), trying again until PATIENCE is spent.</summary>
    public static DisplayConnection Open(string? name, TimeSpan patience)
    {
        var shown = name ?? Environment.GetEnvironmentVariable("DISPLAY") ?? "(none)";
        var clock = Stopwatch.StartNew();
        try
        {
            // The window's own library calls this too; Xlib wants it before any other call.
            _ = XInitThreads(); // fails only without threads, and then so does every later call
            while (true)
            {
                var display = XOpenDisplay(name);
                if (display != IntPtr.Zero) return new DisplayConnection(display);
                if (clock.Elapsed >= patience) throw new SettingsException($"cannot open the display {shown}: use --headless or xvfb-run");
                Thread.Sleep(20);
            }
        }
        catch (DllNotFoundException)
        {
            throw new SettingsException($"cannot open the display {shown}: the X library ({Xlib}) is missing");
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display); // nothing to do about a display that will not close
        _display = IntPtr.Zero;
    }

    [LibraryImport(Xlib)]
    private static partial int XInitThreads();

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);
}
