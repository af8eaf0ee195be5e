using System.Runtime.InteropServices;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Hands the draws issued so far to the renderer without waiting for them. A software renderer shades a
/// batch of draws on its worker threads only once it is handed over, so a frame handed over in parts is
/// shaded while the rest of it is still being issued. Where the system's GL library cannot be found this
/// does nothing, and the frame is drawn as before, only not overlapped.
/// </summary>
internal static unsafe class GpuFlush
{
    static readonly delegate* unmanaged<void> Flush = Find();

    /// <summary>Whether handing over is available here.</summary>
    public static bool Available => Flush != null;

    public static void Now()
    {
        if (Flush != null)
            Flush();
    }

    static delegate* unmanaged<void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var flush))
            return (delegate* unmanaged<void>)flush;
        return null;
    }
}
