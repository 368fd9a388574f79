using System.Runtime.InteropServices;

namespace Orchardly.Desktop;

/// <summary>
/// The few OpenGL calls Raylib does not make for us, looked up in the system's OpenGL library.
/// Each may be missing (another platform's library, an old driver): callers then do without.
/// </summary>
static unsafe class GlExtras
{
    const int TextureSwizzleRgba = 0x8E46, Red = 0x1903, One = 1;
    const int Texture2D = 0x0DE1;

    static bool looked;
    static delegate* unmanaged<void> releaseShaderCompiler;
    static delegate* unmanaged<int, int, int*, void> texParameteriv;
    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int> getError;
    static delegate* unmanaged<void> finish;

    static void Look()
    {
        if (looked) return;
        looked = true;
        string? name = OperatingSystem.IsLinux() ? "libGL.so.1"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : OperatingSystem.IsWindows() ? "opengl32.dll" : null;
        if (name == null || !NativeLibrary.TryLoad(name, out var lib)) return;
        IntPtr Find(string function)
        {
            if (NativeLibrary.TryGetExport(lib, function, out var f)) return f;
            // Windows' library exports only OpenGL 1.1; the rest comes from the driver.
            if (OperatingSystem.IsWindows() && NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var wgl))
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(function + "\0");
                fixed (byte* p = bytes) f = ((delegate* unmanaged<byte*, IntPtr>)wgl)(p);
                // wglGetProcAddress answers 0, 1, 2, 3 or -1 for "none".
                if ((nint)f is >= -1 and <= 3) f = IntPtr.Zero;
            }
            return f;
        }
        releaseShaderCompiler = (delegate* unmanaged<void>)Find("glReleaseShaderCompiler");
        texParameteriv = (delegate* unmanaged<int, int, int*, void>)Find("glTexParameteriv");
        bindTexture = (delegate* unmanaged<int, uint, void>)Find("glBindTexture");
        getError = (delegate* unmanaged<int>)Find("glGetError");
        finish = (delegate* unmanaged<void>)Find("glFinish");
    }

    /// <summary>
    /// Waits until the renderer has drawn every call handed to it, for --frame-times to tell the
    /// fill apart from the rest of the frame; false when it cannot. Only a timed run calls it: the
    /// swap waits for the same pixels anyway, so the frame as a whole takes no longer.
    /// </summary>
    public static bool Finish()
    {
        Look();
        if (finish == null) return false;
        finish();
        return true;
    }

    /// <summary>
    /// Lets the driver drop what it keeps for compiling shaders (a software renderer keeps the
    /// whole library of the shading language's built-in functions, some megabytes). Called once
    /// the shaders are built; a later compile only brings it back.
    /// </summary>
    public static void ReleaseShaderCompiler()
    {
        Look();
        if (releaseShaderCompiler != null) releaseShaderCompiler();
    }

    /// <summary>
    /// Makes a one-channel texture read as white with the channel for its alpha, as a grey-and-alpha
    /// texture whose grey is all white reads, in half the memory. False when it cannot be done
    /// (the driver turned it down: the texture would read as grey).
    /// </summary>
    public static bool SwizzleWhiteWithAlpha(uint texture)
    {
        Look();
        if (texParameteriv == null || bindTexture == null || getError == null) return false;
        // Earlier errors are not this call's.
        for (int k = 0; k < 16 && getError() != 0; k++) { }
        int* swizzle = stackalloc int[] { One, One, One, Red };
        bindTexture(Texture2D, texture);
        texParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        bindTexture(Texture2D, 0);
        return getError() == 0;
    }
}
