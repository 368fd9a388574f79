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
    static delegate* unmanaged<int, int, uint, uint, void*, void> getTexImage;
    static delegate* unmanaged<int, int, void> pixelStorei;
    static delegate* unmanaged<void> finish;
    static delegate* unmanaged<uint, void> bindVertexArray;
    static delegate* unmanaged<uint, byte> isVertexArray;
    static delegate* unmanaged<int, int*, void> getIntegerv;
    static delegate* unmanaged<uint, int, int*, void> getVertexAttribiv;
    static delegate* unmanaged<int, uint, void> bindBuffer;
    static delegate* unmanaged<int, int, int*, void> getBufferParameteriv;
    static delegate* unmanaged<int, nint, void*, int, void> bufferData;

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
        getTexImage = (delegate* unmanaged<int, int, uint, uint, void*, void>)Find("glGetTexImage");
        pixelStorei = (delegate* unmanaged<int, int, void>)Find("glPixelStorei");
        finish = (delegate* unmanaged<void>)Find("glFinish");
        bindVertexArray = (delegate* unmanaged<uint, void>)Find("glBindVertexArray");
        isVertexArray = (delegate* unmanaged<uint, byte>)Find("glIsVertexArray");
        getIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");
        getVertexAttribiv = (delegate* unmanaged<uint, int, int*, void>)Find("glGetVertexAttribiv");
        bindBuffer = (delegate* unmanaged<int, uint, void>)Find("glBindBuffer");
        getBufferParameteriv = (delegate* unmanaged<int, int, int*, void>)Find("glGetBufferParameteriv");
        bufferData = (delegate* unmanaged<int, nint, void*, int, void>)Find("glBufferData");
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

    const int PackAlignment = 0x0D05;

    /// <summary>
    /// Copies one mipmap level of a texture, in its own layout (rows packed tight), into
    /// <paramref name="pixels"/>. False when it cannot be read here (no such call, or the driver
    /// turned it down): the caller keeps the texture as it is.
    /// </summary>
    public static bool ReadLevel(uint texture, int level, uint format, uint type, void* pixels)
    {
        Look();
        if (getTexImage == null || pixelStorei == null || bindTexture == null || getError == null || finish == null) return false;
        for (int k = 0; k < 16 && getError() != 0; k++) { }
        // The levels may still be being made (a software renderer draws them on its own threads).
        finish();
        bindTexture(Texture2D, texture);
        pixelStorei(PackAlignment, 1);
        getTexImage(Texture2D, level, format, type, pixels);
        pixelStorei(PackAlignment, 4);
        bindTexture(Texture2D, 0);
        return getError() == 0;
    }

    const int ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, ElementArrayBufferBinding = 0x8895;
    const int AttribArrayEnabled = 0x8622, AttribArrayBufferBinding = 0x889F, BufferSize = 0x8764, DynamicDraw = 0x88E8;

    /// <summary>
    /// Empties the buffers a vertex array draws from (its index buffer and those of its enabled
    /// attributes), when its index buffer is <paramref name="indexBytes"/> long: the sign that it
    /// is the one meant. Returns the bytes given back; 0 when it is not there, not that one, or
    /// the calls are missing.
    /// </summary>
    public static long EmptyBuffersOf(uint vertexArray, int indexBytes)
    {
        Look();
        if (bindVertexArray == null || isVertexArray == null || getIntegerv == null || getVertexAttribiv == null
            || bindBuffer == null || getBufferParameteriv == null || bufferData == null || getError == null) return 0;
        for (int k = 0; k < 16 && getError() != 0; k++) { }
        if (isVertexArray(vertexArray) == 0) return 0;
        bindVertexArray(vertexArray);
        int index = 0;
        getIntegerv(ElementArrayBufferBinding, &index);
        int size = 0;
        if (index != 0)
        {
            bindBuffer(ElementArrayBuffer, (uint)index);
            getBufferParameteriv(ElementArrayBuffer, BufferSize, &size);
        }
        long freed = 0;
        if (index != 0 && size == indexBytes && getError() == 0)
        {
            Span<int> seen = stackalloc int[8];
            int count = 0;
            for (uint a = 0; a < 8; a++)
            {
                int enabled = 0, buffer = 0;
                getVertexAttribiv(a, AttribArrayEnabled, &enabled);
                getVertexAttribiv(a, AttribArrayBufferBinding, &buffer);
                if (enabled == 0 || buffer == 0 || seen[..count].Contains(buffer)) continue;
                seen[count++] = buffer;
                bindBuffer(ArrayBuffer, (uint)buffer);
                int bytes = 0;
                getBufferParameteriv(ArrayBuffer, BufferSize, &bytes);
                bufferData(ArrayBuffer, 0, null, DynamicDraw);
                freed += bytes;
            }
            bufferData(ElementArrayBuffer, 0, null, DynamicDraw);
            freed += size;
            bindBuffer(ArrayBuffer, 0);
        }
        bindVertexArray(0);
        bindBuffer(ElementArrayBuffer, 0);
        return getError() == 0 ? freed : 0;
    }
}
