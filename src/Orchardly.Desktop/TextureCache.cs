using System.Numerics;
using Orchardly.Platform;
using Raylib_cs;

namespace Orchardly.Desktop;

/// <summary>
/// The pictures on the graphics card. Small pictures are loaded the first time they come near the
/// view, and kept. Large pictures (the map's sheets, the play backdrop) are streamed: loaded when
/// they come within a view's height of the window, and let go once they have been far out of view
/// for a while.
///
/// A picture is mostly shown smaller than it is drawn, so the card's trilinear filter only ever
/// reads its mipmap levels from the one the shown size picks downwards. Those are the levels kept.
/// A large picture is halved with the same two-by-two average the mipmaps are made with, until one
/// more halving would make it smaller than shown. A small one has its mipmaps made by the card as
/// always, and the levels above the one shown are dropped: the levels kept are the card's own, so
/// the screen shows exactly what the whole picture gave, at a fraction of the memory (a piece
/// shown at 50 pixels keeps its 64-pixel level and below, a quarter of its 128-pixel whole).
/// Drawn larger later, a picture is loaded again with the levels that size needs; a small one is
/// never made coarser again.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Decoded size from which a picture is streamed instead of loaded whole.</summary>
    public const long StreamedBytes = 1200L << 10; // the wide top panels are; a popup's panel is kept whole
    /// <summary>How far outside the view, in view heights, a streamed picture is loaded ahead.</summary>
    public const float LoadAhead = 1f;
    /// <summary>How far outside the view, in view heights, a streamed picture is let go ...</summary>
    public const float ReleaseBeyond = 2f;
    /// <summary>... once it has not been near the view for this many frames.</summary>
    public const int ReleaseAfterFrames = 60;

    sealed class Entry
    {
        public string? file;
        public byte[]? memory;         // a downloaded picture's checked bytes, when there is no file
        public bool probed, missingLogged;
        public int width, height;      // of the picture file
        public bool streamed;
        public Texture2D? texture;
        public int halvings;           // how many times the loaded picture was halved
        public long lastNear;          // last frame it was within LoadAhead of the view
        public long lastDrawn;         // last frame it was in the draw list at all
        public float distance;         // last distance from the view, in view heights
    }

    readonly Resources resources;
    readonly LogBook log;
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    // The loaded textures every pixel of which is opaque: drawn at full alpha, they hide what lies under them.
    readonly HashSet<uint> opaque = new();
    long frame;
    bool bigLoadThisFrame, changedThisFrame, replacedThisFrame;

    public TextureCache(Resources resources, LogBook log)
    {
        this.resources = resources;
        this.log = log;
    }

    /// <summary>Bytes of picture data on the card (with mipmaps) and how many pictures are loaded.</summary>
    public (long bytes, int count) Loaded
    {
        get
        {
            long bytes = 0;
            int count = 0;
            foreach (var e in entries.Values)
            {
                if (e.texture is not Texture2D t) continue;
                bytes += (long)t.Width * t.Height * 4 * 4 / 3;
                count++;
            }
            return (bytes, count);
        }
    }

    /// <summary>Whether every pixel of <paramref name="texture"/> (so of each of its mipmaps) is opaque.</summary>
    public bool IsOpaque(Texture2D texture) => opaque.Contains(texture.Id);

    public void BeginFrame()
    {
        frame++;
        bigLoadThisFrame = replacedThisFrame = false;
    }

    /// <summary>
    /// The texture for a sprite drawn at a screen rectangle of a view of <paramref name="view"/>
    /// pixels; null when the rectangle is out of view (nothing to draw) or the picture is missing,
    /// with <paramref name="visible"/> telling the two apart.
    /// </summary>
    public Texture2D? ForDraw(string sprite, Vector2 center, Vector2 size, float rotation, Vector2 view, out bool visible)
    {
        float distance = DistanceFromView(center, size, rotation, view);
        visible = distance <= 0f;
        if (!entries.TryGetValue(sprite, out var e)) entries[sprite] = e = new Entry();
        if (!e.probed) Probe(sprite, e);
        e.distance = distance;
        e.lastDrawn = frame;
        if (distance <= LoadAhead) e.lastNear = frame;
        if (e.memory != null)
        {
            if (e.texture == null && visible)
            {
                e.texture = LoadFromMemory(e.memory);
                changedThisFrame = true;
            }
            return visible ? e.texture : null;
        }
        if (e.file == null)
        {
            if (visible && !e.missingLogged)
            {
                e.missingLogged = true;
                log.Write(LogChannel.Warning, $"missing picture \"{sprite}\"");
            }
            return null;
        }
        if (distance > LoadAhead) return null;

        int halvings = Halvings(e.width, e.height, size);
        bool needed = e.texture == null || halvings < e.halvings;
        // Pictures in view load at once, so nothing shows blank; large ones ahead of the view, one a frame.
        if (needed && (visible || !e.streamed || !bigLoadThisFrame))
        {
            bigLoadThisFrame |= e.streamed && !visible;
            replacedThisFrame |= e.texture != null;
            Unload(e);
            e.texture = e.streamed ? LoadHalved(e.file, halvings, out e.halvings) : LoadWhole(e.file, halvings, out e.halvings);
            // The decoding's blocks handed back at once: the first frame of a scene loads dozens.
            NativeMemory.GiveBack();
        }
        return visible ? e.texture : null;
    }

    /// <summary>
    /// True once after a frame's lookups replaced a picture already handed out this frame with a
    /// sharper one (drawn larger by a later command): the earlier lookups are to be made again.
    /// </summary>
    public bool TakeReplaced()
    {
        bool r = replacedThisFrame;
        replacedThisFrame = false;
        return r;
    }

    /// <summary>
    /// Lets go of streamed pictures that have been far out of view, or not drawn at all (their
    /// scene has gone), for a while.
    /// </summary>
    public void EndFrame()
    {
        foreach (var e in entries.Values)
            if (e.streamed && e.texture != null && frame - e.lastNear >= ReleaseAfterFrames
                && (e.distance > ReleaseBeyond || e.lastDrawn < frame))
            {
                Unload(e);
                changedThisFrame = true;
            }
        if (changedThisFrame) NativeMemory.GiveBack();
        changedThisFrame = false;
    }

    /// <summary>How far a rotated rectangle lies outside the view, in view heights; zero or less when it overlaps.</summary>
    public static float DistanceFromView(Vector2 center, Vector2 size, float rotationDegrees, Vector2 view)
    {
        float r = rotationDegrees * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        float hx = (MathF.Abs(size.X) * c + MathF.Abs(size.Y) * s) / 2f;
        float hy = (MathF.Abs(size.X) * s + MathF.Abs(size.Y) * c) / 2f;
        float dx = MathF.Max(center.X - hx - view.X, -(center.X + hx));
        float dy = MathF.Max(center.Y - hy - view.Y, -(center.Y + hy));
        float outside = MathF.Max(dx, dy);
        return outside < 0f ? outside : outside / MathF.Max(1f, view.Y);
    }

    /// <summary>
    /// The mipmap level the filter starts from for a picture drawn at <paramref name="shown"/>
    /// pixels: how often it can be halved and stay no smaller than shown (even sides only, so each
    /// halving is an exact two-by-two average).
    /// </summary>
    public static int Halvings(int width, int height, Vector2 shown)
    {
        float ratio = MathF.Max(width / MathF.Max(1f, MathF.Abs(shown.X)), height / MathF.Max(1f, MathF.Abs(shown.Y)));
        int k = 0;
        while (ratio >= 2f - 1e-4f && width % 2 == 0 && height % 2 == 0)
        {
            ratio /= 2f;
            width /= 2;
            height /= 2;
            k++;
        }
        return k;
    }

    void Probe(string sprite, Entry e)
    {
        e.probed = true;
        e.file = resources.SpriteFile(sprite);
        if (e.file == null)
        {
            e.memory = resources.PictureBytes(sprite);
            return;
        }
        if (PngSize(e.file) is (int w, int h))
        {
            e.width = w;
            e.height = h;
            e.streamed = (long)w * h * 4 >= StreamedBytes;
        }
    }

    // The picture's size from its PNG header, without decoding it.
    static (int, int)? PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(file);
        return f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length ? null : ImageHeader.PngSize(head);
    }

    unsafe Texture2D? LoadWhole(string file, int halvings, out int done)
    {
        done = 0;
        var image = Raylib.LoadImage(file);
        if (image.Data == null) return null;
        if (FromImage(image) is not Texture2D tex) return null;
        uint whole = tex.Id;
        if (halvings == 0 || !WithoutTopLevels(ref tex, halvings)) return tex;
        // The levels below an opaque picture's are averages of opaque pixels: opaque too.
        if (opaque.Remove(whole)) opaque.Add(tex.Id);
        done = halvings;
        return tex;
    }

    // Replaces a texture with its mipmap levels from `drop` down, read back as the card made
    // them; false, the texture untouched, where the levels cannot be read or the copy be made.
    static unsafe bool WithoutTopLevels(ref Texture2D tex, int drop)
    {
        if (drop >= tex.Mipmaps || tex.Format >= PixelFormat.CompressedDxt1Rgb) return false;
        uint internalFormat, format, type;
        Rlgl.GetGlTextureFormats(tex.Format, &internalFormat, &format, &type);
        if (format == 0) return false;
        var levels = KeptLevels(tex.Width, tex.Height, tex.Mipmaps, drop);
        long bytes = 0;
        foreach (var (w, h) in levels) bytes += Raylib.GetPixelDataSize(w, h, tex.Format);
        byte* data = bytes > int.MaxValue ? null : (byte*)Raylib.MemAlloc((uint)bytes);
        if (data == null) return false;
        long at = 0;
        for (int l = 0; l < levels.Length; l++)
        {
            if (!GlExtras.ReadLevel(tex.Id, drop + l, format, type, data + at))
            {
                Raylib.MemFree(data);
                return false;
            }
            at += Raylib.GetPixelDataSize(levels[l].width, levels[l].height, tex.Format);
        }
        // Raylib lays an image's levels one after another, each half the one before (at least 1).
        var image = new Image { Data = data, Width = levels[0].width, Height = levels[0].height, Mipmaps = levels.Length, Format = tex.Format };
        var kept = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (kept.Id == 0) return false;
        Raylib.UnloadTexture(tex);
        Raylib.SetTextureFilter(kept, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(kept, TextureWrap.Clamp);
        tex = kept;
        return true;
    }

    /// <summary>
    /// The sizes of the mipmap levels kept from level <paramref name="drop"/> down, of a texture of
    /// <paramref name="mipmaps"/> levels: each the one before halved and rounded down, at least 1.
    /// </summary>
    public static (int width, int height)[] KeptLevels(int width, int height, int mipmaps, int drop)
    {
        var levels = new (int, int)[Math.Max(0, mipmaps - drop)];
        for (int l = 0; l < levels.Length; l++) levels[l] = (Math.Max(1, width >> (drop + l)), Math.Max(1, height >> (drop + l)));
        return levels;
    }

    // A downloaded picture: its bytes were checked to be a small PNG or JPEG before they were kept.
    Texture2D? LoadFromMemory(byte[] bytes)
    {
        var image = Raylib.LoadImageFromMemory(bytes[0] == 0x89 ? ".png" : ".jpg", bytes);
        if (image.Width == 0) return null;
        return FromImage(image);
    }

    // The texture of a decoded picture, which is let go of; noted when it is opaque all over.
    unsafe Texture2D? FromImage(Image image)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        bool allOpaque = image.Mipmaps == 1 && image.Data != null
            && AllOpaque(new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format)), image.Format);
        Raylib.UnloadImage(image);
        if (tex.Id == 0) return null;
        if (allOpaque) opaque.Add(tex.Id);
        return Filtered(tex);
    }

    /// <summary>
    /// Whether every pixel of a picture in <paramref name="format"/> is opaque: formats without
    /// alpha always are; those with alpha in a byte are read; any other is taken as see-through.
    /// </summary>
    public static bool AllOpaque(ReadOnlySpan<byte> pixels, PixelFormat format)
    {
        int stride = format switch
        {
            PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5 or PixelFormat.UncompressedR8G8B8 => 0,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => -1,
        };
        if (stride <= 0) return stride == 0;
        for (int k = stride - 1; k < pixels.Length; k += stride)
            if (pixels[k] != 255) return false;
        return true;
    }

    unsafe Texture2D? LoadHalved(string file, int halvings, out int done)
    {
        done = 0;
        // Read a row at a time and halved on the way, where the reader takes the file: the whole
        // picture (fifteen megabytes for a backdrop) is never in memory at once.
        var image = ReadHalved(file, halvings, out done) ?? default;
        if (image.Data == null)
        {
            done = 0;
            image = Raylib.LoadImage(file);
            if (image.Data == null) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            while (done < halvings && image.Width % 2 == 0 && image.Height % 2 == 0)
            {
                var half = Raylib.GenImageColor(image.Width / 2, image.Height / 2, Color.Blank);
                Halve((byte*)image.Data, image.Width, image.Height, (byte*)half.Data);
                Raylib.UnloadImage(image);
                image = half;
                done++;
            }
        }
        return FromImage(image);
    }

    static unsafe Image? ReadHalved(string file, int halvings, out int done)
    {
        done = 0;
        void* data = null;
        PngRows.Picture? picture;
        try
        {
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            picture = PngRows.Decode(f, halvings,
                bytes => bytes > int.MaxValue ? IntPtr.Zero : (IntPtr)(data = Raylib.MemAlloc((uint)bytes)),
                block => { Raylib.MemFree((void*)block); data = null; });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (data != null) Raylib.MemFree(data);
            return null;
        }
        if (picture is not PngRows.Picture p || data == null) return null;
        done = p.halvings;
        return new Image { Data = data, Width = p.width, Height = p.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // Smooth when shrunk, and clamped at the edges: a sprite never repeats, and wrapping would let
    // filtering pull its far edge in (faint square lines round a rounded corner piece).
    static Texture2D Filtered(Texture2D tex)
    {
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Each pixel of the half-size picture is the rounded mean of a two-by-two block, channel by channel.</summary>
    public static unsafe void Halve(byte* src, int width, int height, byte* dst)
    {
        int w2 = width / 2, h2 = height / 2, stride = width * 4;
        for (int y = 0; y < h2; y++)
        {
            byte* a = src + 2 * y * stride, b = a + stride, d = dst + y * w2 * 4;
            for (int x = 0; x < w2; x++, a += 8, b += 8, d += 4)
                for (int ch = 0; ch < 4; ch++)
                    d[ch] = (byte)((a[ch] + a[ch + 4] + b[ch] + b[ch + 4] + 2) >> 2);
        }
    }

    void Unload(Entry e)
    {
        if (e.texture is Texture2D t)
        {
            opaque.Remove(t.Id);
            Raylib.UnloadTexture(t);
        }
        e.texture = null;
        e.halvings = 0;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
    }
}

/// <summary>
/// Decoding a picture takes and frees large blocks of native memory; the C library keeps freed
/// blocks for reuse, which leaves the process holding pages it no longer needs. After a frame
/// that loaded or let go of pictures, the free pages are handed back to the system.
/// </summary>
static class NativeMemory
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    static bool unavailable = !OperatingSystem.IsLinux();

    public static void GiveBack()
    {
        if (unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }
}
