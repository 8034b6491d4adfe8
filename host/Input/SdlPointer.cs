using System.Runtime.InteropServices;

namespace CutletDiner.Desktop.Input;

/// <summary>
/// The pointer's position in the window as SDL itself tracks it (SDL_GetMouseState, from the SDL
/// library that MonoGame has already loaded). MonoGame's own mouse state reads SDL's global
/// position, which on X11 moves only with raw device events, so a pointer moved by warping
/// (remote desktops, xdotool) stays frozen while a button is held, and on Wayland there is no
/// global position at all; the window's own state follows both.
/// </summary>
internal static class SdlPointer
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetMouseStateFunction(out int x, out int y);

    private static readonly GetMouseStateFunction? s_getMouseState = Load();

    /// <summary>SDL's window mouse state can be read here.</summary>
    public static bool Available => s_getMouseState is not null;

    /// <summary>The pointer in window units (top-left origin), relative to the window that has the
    /// mouse (or last had it).</summary>
    public static bool TryGetPosition(out int x, out int y)
    {
        if (s_getMouseState is null)
        {
            x = y = 0;
            return false;
        }
        s_getMouseState(out x, out y);
        return true;
    }

    private static GetMouseStateFunction? Load() =>
        Export("SDL_GetMouseState") is { } function ? Marshal.GetDelegateForFunctionPointer<GetMouseStateFunction>(function) : null;

    /// <summary>The address of one of SDL's functions, from the first copy of the library found.</summary>
    private static IntPtr? Export(string name)
    {
        foreach (var candidate in Candidates())
        {
            if (!NativeLibrary.TryLoad(candidate, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, name, out var function)) return function;
        }
        return null;
    }

    // SDL2's mouse button events and the parts of SDL_MouseButtonEvent read here: after the
    // event's type, time stamp, window and mouse come the button (1 left, 2 middle, 3 right), its
    // state, the click count and a pad byte, then the pointer's x and y in the window.
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFunction(IntPtr filter, IntPtr userData);

    // Held for the life of the process: SDL keeps calling it.
    private static readonly EventFilter s_onEvent = OnEvent;

    private static ButtonLatch? s_buttons;
    private static bool s_watchAsked;

    /// <summary>
    /// Starts catching the mouse buttons' presses and releases as SDL takes them in (an event
    /// watch, called on the thread that reads the window's events, beside MonoGame's own reading
    /// of them), into the latch returned; null where SDL's event watch cannot be had. Asked once
    /// the window is open; later asks return the same latch, which stays for the process.
    /// </summary>
    public static ButtonLatch? WatchButtons()
    {
        if (s_watchAsked) return s_buttons;
        s_watchAsked = true;
        if (Export("SDL_AddEventWatch") is not { } add) return null;
        s_buttons = new ButtonLatch();
        Marshal.GetDelegateForFunctionPointer<AddEventWatchFunction>(add)(Marshal.GetFunctionPointerForDelegate(s_onEvent), IntPtr.Zero);
        return s_buttons;
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent);
        if (type is not (MouseButtonDown or MouseButtonUp) || s_buttons is not { } latch) return 1;
        var button = Marshal.ReadByte(sdlEvent, ButtonOffset) switch
        {
            1 => 0,
            3 => 1,
            2 => 2,
            _ => -1,
        };
        if (button >= 0) latch.Add(button, type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset));
        return 1;
    }

    /// <summary>Where MonoGame finds SDL: beside the program (a published build), under the build's
    /// runtimes folder, or by the system's own search (which returns the copy already loaded).</summary>
    private static IEnumerable<string> Candidates()
    {
        var arch = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.Arm64 => "arm64",
            Architecture.X86 => "x86",
            _ => "x64",
        };
        var (file, rid) = OperatingSystem.IsWindows() ? ("SDL2.dll", "win-" + arch)
            : OperatingSystem.IsMacOS() ? ("libSDL2-2.0.0.dylib", "osx")
            : ("libSDL2-2.0.so.0", "linux-" + arch);
        var dir = AppContext.BaseDirectory;
        yield return Path.Combine(dir, file);
        yield return Path.Combine(dir, "runtimes", rid, "native", file);
        yield return file;
    }
}
