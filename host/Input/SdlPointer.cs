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

    private static GetMouseStateFunction? Load()
    {
        foreach (var candidate in Candidates())
        {
            if (!NativeLibrary.TryLoad(candidate, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "SDL_GetMouseState", out var function))
                return Marshal.GetDelegateForFunctionPointer<GetMouseStateFunction>(function);
        }
        return null;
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
