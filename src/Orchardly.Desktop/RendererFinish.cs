using System.Runtime.InteropServices;

namespace Orchardly.Desktop;

/// <summary>
/// Waits until the renderer has drawn every call handed to it (glFinish), for --frame-times to
/// tell the fill apart from the rest of the frame. Only a timed run calls it: the swap waits for
/// the same pixels anyway, so the frame as a whole takes no longer.
/// </summary>
static unsafe class RendererFinish
{
    static delegate* unmanaged<void> finish;
    static bool looked;

    /// <summary>Waits for the renderer; false when the system's OpenGL library could not be found.</summary>
    public static bool Wait()
    {
        if (!looked) Look();
        if (finish == null) return false;
        finish();
        return true;
    }

    static void Look()
    {
        looked = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFinish", out var address))
            {
                finish = (delegate* unmanaged<void>)address;
                return;
            }
    }
}
