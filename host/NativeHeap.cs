using System.Runtime.InteropServices;

namespace CutletDiner.Desktop;

/// <summary>
/// The C library's heap, where the graphics driver keeps textures and the sound library its
/// buffers. Memory they free goes back to that heap, not to the system, unless it lies at the
/// heap's very end; after a scene load has let go of the last scene's pictures, <see cref="Trim"/>
/// hands the freed pages back (glibc's <c>malloc_trim</c>), so that the next scene's pictures do not
/// come on top of them. Where the C library has no such call (another system, another C library)
/// it does nothing.
/// </summary>
internal static class NativeHeap
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int MallocTrimFunction(nuint pad);

    private static readonly MallocTrimFunction? s_trim = Load();

    /// <summary>Returns the heap's free pages to the system; false where that is not available.</summary>
    public static bool Trim()
    {
        if (s_trim is null) return false;
        s_trim(0);
        return true;
    }

    private static MallocTrimFunction? Load()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // The C library the runtime already has loaded.
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return null;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out var function)
            ? Marshal.GetDelegateForFunctionPointer<MallocTrimFunction>(function)
            : null;
    }
}
