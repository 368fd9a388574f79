using System.Numerics;
using Orchardly.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Orchardly.Desktop;

/// <summary>
/// The desktop host: a resizable portrait window, the game's 720-wide view scaled to fit (a
/// taller window shows more, a wider one gets side bars), 60 frames per second, the mouse as
/// the primary pointer and Escape or Backspace as the back key. The game is drawn into an
/// off-screen picture of the view's size, so a screenshot never depends on the desktop; the
/// picture is copied into the window pixel for pixel.
/// </summary>
public sealed class DesktopHost : GameHost
{
    const float Aspect = 720f / 1280f;

    readonly TextureCache textures;
    readonly DrawList drawList = new();
    RenderTexture2D view, maskView;
    bool viewReady;
    Shader maskShader;
    int maskLocation, maskSizeLocation;
    bool shaderReady;
    Font font;
    bool fontReady;
    int viewX;
    string? banner;

    /// <summary>Set by --frame-times: every frame's times are written down.</summary>
    public FrameTimes? frameTimes;

    readonly ConsoleEcho echo;
    SideBars? sideBars;
    WindowState? window;

    /// <summary>
    /// A host for the player's own files (the user's config and data folders), or for the
    /// folders given; its log lines go to <paramref name="echo"/>.
    /// </summary>
    public DesktopHost(ulong seed, string? contentRoot, ConsoleEcho echo, string? configFolder = null, string? dataFolder = null)
        : this(seed, contentRoot, echo, new Settings(Path.Combine(configFolder ?? UserFolders.Config, "settings.json"), () => DateTime.Now), dataFolder ?? UserFolders.Data) { }

    /// <summary>A host on other settings and another data folder (a replay plays on scratch ones).</summary>
    public DesktopHost(ulong seed, string? contentRoot, ConsoleEcho echo, Settings settings, string dataPath)
        : base(seed, contentRoot, settings, dataPath)
    {
        this.echo = echo;
        // Replays are written on the thread pool: the level's end does not wait for the disk.
        background = new QueuedWork();
        textures = new TextureCache(resources, log);
        // Lines written while the host was being built (a damaged settings file) came before
        // there was anywhere to print them: they are printed first.
        var early = log.Lines.ToArray();
        log.sink = echo.Write;
        foreach (var line in early) echo.Write(line);
        Sharing.Install(this, new DesktopShare(this));
    }

    public override DateTime Now => DateTime.Now;

    /// <summary>
    /// Opens web addresses with the system's browser; store addresses (market://) have no handler on a desktop and are only logged.
    /// Plain http is opened too: a social service that players host themselves serves its login page so.
    /// </summary>
    public override void OpenURL(string address)
    {
        base.OpenURL(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)) return;
        try
        {
            // The address goes to the opener as one argument, never through a shell.
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var start = new System.Diagnostics.ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(address);
            System.Diagnostics.Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write(LogChannel.Warning, "could not open " + address + ": " + e.Message);
        }
    }

    bool focused = true;
    bool raylibLoaded;

    /// <summary>Opens the window and the sound device; false when no window could be opened (no display).</summary>
    public bool OpenWindow(int width, int height)
    {
        NativeLog.Install(echo.verbose);
        raylibLoaded = true;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, Texts.Get("game.title"));
        NativeLog.Drain(log);
        if (!Raylib.IsWindowReady()) return false;
        SmallRenderBatch.Use();
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "quit"
        buttonStream = X11ButtonStream.TryOpen();
        // The shaders the view needs first (the side bars build theirs when first drawn), and the
        // compiler let go at once: its megabytes are not added to what the view, the font and
        // the sounds take while they load.
        LoadMaskShader();
        GlExtras.ReleaseShaderCompiler();
        LoadIcon();
        Fit();
        LoadFont();
        audio = new DesktopAudio(this, echo.verbose);
        sideBars = new SideBars();
        NativeLog.Drain(log);
        return true;
    }

    /// <summary>The window as the player left it last time (size, place, full screen), kept up from now on.</summary>
    public void RestoreWindow()
    {
        window = new WindowState(settings);
        window.Restore();
        Fit();
    }

    // The window's icon, the art generator's; a macOS window has none (the Dock shows the program's).
    unsafe void LoadIcon()
    {
        var file = resources.contentRoot == null ? null : Path.Combine(resources.contentRoot, "Icons", "orchardly_64.png");
        if (OperatingSystem.IsMacOS() || file == null || !File.Exists(file)) return;
        var image = Raylib.LoadImage(file);
        if (image.Data == null) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    void LoadFont()
    {
        var file = resources.contentRoot == null ? null : Path.Combine(resources.contentRoot, FontGlyphs.FontPath);
        if (file == null || !File.Exists(file)) return;
        font = RaylibFontMetrics.Load(file);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fontReady = font.Texture.Id != 0;
        // Labels are laid out with the widths they are drawn at.
        if (fontReady) fontMetrics = new RaylibFontMetrics(font);
    }

    // Pieces above the board are hidden outside the union of the board's masks: the masks are
    // drawn white into a picture of their own, and masked sprites take their alpha from it.
    const string MaskFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D mask;
uniform vec2 viewSize;
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float m = texture(mask, gl_FragCoord.xy / viewSize).r;
    finalColor = vec4(c.rgb, c.a * m);
}";

    void LoadMaskShader()
    {
        maskShader = Raylib.LoadShaderFromMemory(null, MaskFragment);
        shaderReady = Raylib.IsShaderValid(maskShader);
        if (!shaderReady) return;
        maskLocation = Raylib.GetShaderLocation(maskShader, "mask");
        maskSizeLocation = Raylib.GetShaderLocation(maskShader, "viewSize");
    }

    /// <summary>A window size that fits the monitor, portrait.</summary>
    public static (int w, int h) DefaultWindowSize()
    {
        return (540, 960);
    }

    public bool ShouldClose => Raylib.WindowShouldClose() || quitRequested;

    /// <summary>Shows a message over the game (a failed level load, a fault in the game code).</summary>
    public void ShowError(string message) => banner = message;

    public override void ReportError(Exception error)
    {
        log.Write(LogChannel.Error, error.ToString());
        var inner = error;
        while (inner.InnerException != null && inner is not LevelFormatException) inner = inner.InnerException;
        ShowError(inner.Message);
    }

    void Fit()
    {
        int winW = Math.Max(1, Raylib.GetScreenWidth()), winH = Math.Max(1, Raylib.GetScreenHeight());
        int w = Math.Min(winW, (int)MathF.Round(winH * Aspect));
        int h = winH;
        viewX = (winW - w) / 2;
        if (viewReady && w == screenWidth && h == screenHeight) return;
        if (viewReady) UnloadTargets();
        screenWidth = w;
        screenHeight = h;
        view = LoadColourTarget(w, h, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
        // The mask is read by its red channel alone: one byte a pixel instead of four.
        maskView = LoadColourTarget(w, h, PixelFormat.UncompressedGrayscale);
        viewReady = true;
    }

    void UnloadTargets()
    {
        Raylib.UnloadRenderTexture(view);
        if (keptView.Id != 0) Raylib.UnloadRenderTexture(keptView);
        keptView = default;
        keptStart.Forget();
        Raylib.UnloadRenderTexture(maskView);
    }

    // A picture to draw into with no depth buffer beside it, as a render texture has: flat drawing
    // never tests depth, and each buffer is the window's size (in main memory on a software renderer).
    static unsafe RenderTexture2D LoadColourTarget(int w, int h, PixelFormat format)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(fbo);
        var colour = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, format, 1),
            Width = w, Height = h, Mipmaps = 1, Format = format,
        };
        Rlgl.FramebufferAttach(fbo, colour.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (complete) return new RenderTexture2D { Id = fbo, Texture = colour };
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(colour.Id);
        return Raylib.LoadRenderTexture(w, h);
    }


    readonly KeyboardInput keys = new();

    /// <summary>Set while a replay plays: the player's input goes nowhere, and Escape closes the window.</summary>
    public bool watchOnly;

    /// <summary>A scratch data folder of this host's own, removed when it closes.</summary>
    public string? ownedDataPath;

    // The game steps exactly 1/60 s a frame, as many frames as the display owes: a level plays
    // out frame by frame the same on any machine, which its replay relies on.
    double owed;
    const float Step = HeadlessHost.FrameTime;

    /// <summary>One displayed frame: input, the game's frames with drawing, then the picture on the window.</summary>
    public void Tick(float? fixedDt = null)
    {
        frameTimes?.BeginFrame();
        if (Raylib.IsWindowResized()) Fit();
        window?.Track();
        // Losing the focus is the desktop's "sent to the background".
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            SendApplicationPause(!nowFocused);
        }
        if (!watchOnly)
        {
            FeedInput();
            keys.Feed(this, window != null ? window.ToggleFullscreen : null);
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape)) Quit();
        owed += fixedDt ?? Math.Min(Raylib.GetFrameTime(), clock.maximumDeltaTime);
        // A display a hair faster or slower than 60 frames a second still gets one step a frame.
        int steps = (int)Math.Floor((owed + 0.002) / Step);
        owed -= steps * Step;
        if (steps == 0) DrawView();
        for (int k = 0; k < steps; k++) RunFrame(Step, k == steps - 1 ? DrawView : null);
        (audio as DesktopAudio)?.Pump();
        NativeLog.Drain(log);
        Raylib.BeginDrawing();
        // The view's copy covers a window without bars; clearing it too would also wipe the
        // window's depth buffer (flat drawing never reads it), at a cost of its own each frame.
        bool bars = SideBars.Shown(viewX, screenWidth, Raylib.GetScreenWidth());
        if (bars) Raylib.ClearBackground(new Color(18, 12, 24, 255));
        sideBars?.Draw(view.Texture, viewX, screenWidth, screenHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // One for one on the window: a plain copy, where drawing the picture as a texture would
        // filter and blend every pixel to the same result. A window shown at another scale (a
        // high-density display) takes it drawn to the scale.
        if (Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight())
            Blit(view.Id, 0, viewX);
        else
        {
            var src = new Rectangle(0, 0, view.Texture.Width, -view.Texture.Height);
            Raylib.DrawTexturePro(view.Texture, src, new Rectangle(viewX, 0, screenWidth, screenHeight), Vector2.Zero, 0, Color.White);
        }
        if (frameTimes != null)
        {
            // The fill, timed apart: the batch handed over, then the wait for its pixels.
            Rlgl.DrawRenderBatchActive();
            long fillStart = System.Diagnostics.Stopwatch.GetTimestamp();
            if (GlExtras.Finish()) frameTimes.Filled(System.Diagnostics.Stopwatch.GetTimestamp() - fillStart);
        }
        Raylib.EndDrawing();
        frameTimes?.EndFrame(scenes.activeScene);
        if (settled.Step(scenes.activeScene)) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    readonly SettledScene settled = new();

    Vector2 lastMouse = new(float.NaN, float.NaN);
    X11ButtonStream? buttonStream;
    readonly ButtonFeed buttons = new();
    readonly List<bool> streamEvents = new(), buttonEvents = new();

    void FeedInput()
    {
        // Only real changes are fed, so a scripted pointer (replayed swaps) is not overridden
        // by a mouse that sits still.
        var m = Raylib.GetMousePosition() - new Vector2(viewX, 0);
        streamEvents.Clear();
        buttonStream?.Drain(Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen(), streamEvents);
        buttonEvents.Clear();
        buttons.Step(Raylib.IsMouseButtonDown(MouseButton.Left), streamEvents, buttonEvents);
        // A press and its release in one frame are both queued; the pointer plays them on two frames.
        foreach (var down in buttonEvents)
        {
            if (down) pointer.Press(m);
            else pointer.Release(m);
        }
        if (buttonEvents.Count == 0 && m != lastMouse) pointer.MoveTo(m);
        lastMouse = m;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) pointer.Wheel(wheel);
        // The keys (Raylib's queue of presses, so a quick tap is never missed) are read by
        // KeyboardInput alone: a second reader would empty the queue before it.
    }

    // ------------------------------------------------------------------ drawing

    // The frame's scene, into the view.
    void DrawView()
    {
        frameTimes?.BeginDraw();
        textures.BeginFrame();
        drawList.Build(this);
        bool masking = shaderReady && drawList.Masks.Count > 0;
        if (masking) FindMaskBounds();
        DrawScene(view, masking);
        textures.EndFrame();
        frameTimes?.EndDraw();
    }

    // The draw list as it stands, into the picture given.
    void DrawScene(RenderTexture2D into, bool masking)
    {
        var order = Order(masking, out bool maskUsed);
        // No draw reaches the masks' edge: the mask is neither drawn nor read.
        if (maskUsed) DrawMasks();
        FindCover(order);
        FindCuts(order);
        drawn = default;
        long issueStart = frameTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

        // The frame may start from the kept picture.
        int kept = PlanKept(order, out bool redraw);
        if (kept > 0 && redraw)
        {
            Raylib.BeginTextureMode(keptView);
            BeginPicture();
            DrawRange(order, 0, kept);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        Raylib.BeginTextureMode(into);
        // Drawn anew this frame, the kept draws were counted as they were drawn.
        if (kept > 0) CopyKept(into.Id, redraw ? 0 : kept);
        BeginPicture(clear: kept == 0);
        DrawRange(order, kept, order.Length);
        if (frameTimes != null)
        {
            drawn.issueTicks = System.Diagnostics.Stopwatch.GetTimestamp() - issueStart;
            frameTimes.Drew(drawn);
        }
        if (banner != null) DrawBanner(banner);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    void BeginPicture(bool clear = true)
    {
        var bg = camera.background;
        // A backdrop that covers the view opaquely leaves nothing of the clear to see.
        if (clear && !CoversView()) Raylib.ClearBackground(new Color(bg.r, bg.g, bg.b, (byte)255));
        // Colours blend as usual, but the picture stays opaque where something see-through lies
        // over it (a popup's dim): otherwise the window and the screenshots show it faded.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // The draws at places from to to of the order, into the picture being drawn.
    void DrawRange(ReadOnlySpan<int> order, int from, int to)
    {
        bool inMask = false;
        for (int k = from; k < to; k++)
        {
            int d = order[k];
            int c = drawIndex[d];
            ref readonly var cmd = ref drawList[c];
            // Under the opaque cover drawn later nothing shows: a draw wholly under it is left
            // out, and a large one is drawn only round it.
            var cut = cuts[k];
            if (cut.mode == CutAway) continue;
            bool wantMask = maskUse[d] == MaskRead;
            if (wantMask != inMask)
            {
                if (wantMask)
                {
                    Raylib.BeginShaderMode(maskShader);
                    Raylib.SetShaderValueTexture(maskShader, maskLocation, maskView.Texture);
                    Raylib.SetShaderValue(maskShader, maskSizeLocation, new Vector2(screenWidth, screenHeight), ShaderUniformDataType.Vec2);
                }
                else Raylib.EndShaderMode();
                inMask = wantMask;
                drawn.Switch();
            }
            if (cut.mode != CutRound)
            {
                Draw(cmd, resolved[c]);
                continue;
            }
            int pieces = PixelCover.Around(PixelCover.Touched(boxes[d]), cut.cover, clipPieces);
            for (int p = 0; p < pieces; p++)
            {
                var piece = clipPieces[p];
                Raylib.BeginScissorMode(piece.x0, piece.y0, piece.x1 - piece.x0 + 1, piece.y1 - piece.y0 + 1);
                clipping = piece;
                Draw(cmd, resolved[c]);
                Raylib.EndScissorMode();
                drawn.Switch();
            }
            clipping = null;
        }
        if (inMask) Raylib.EndShaderMode();
    }

    // What the cover does to the draw at each place of the order: nothing, leaves it out, or has
    // it drawn round the cover given.
    const byte CutNone = 0, CutAway = 1, CutRound = 2;
    (byte mode, PixelCover.Span cover)[] cuts = new (byte, PixelCover.Span)[256];

    void FindCuts(ReadOnlySpan<int> order)
    {
        if (cuts.Length < order.Length) cuts = new (byte, PixelCover.Span)[order.Length * 2];
        for (int k = 0; k < order.Length; k++)
        {
            cuts[k] = (CutNone, PixelCover.Span.Empty);
            if (CoverAfter(k) is not { } over) continue;
            var touched = PixelCover.Touched(boxes[order[k]]);
            if (over.Contains(touched)) cuts[k] = (CutAway, over);
            else if (Overlap(touched, over) >= ClipAtLeast) cuts[k] = (CutRound, over);
        }
    }

    // ------------------------------------------------------------------ the kept start

    /// <summary>Everything that decides a draw's pixels, to tell whether it drew the same as the frame before.</summary>
    readonly struct DrawKey(in DrawCommand command, uint texture, int width, int height, byte cut, PixelCover.Span cover) : IEquatable<DrawKey>
    {
        readonly DrawCommand command = command;
        readonly (uint, int, int, byte) picture = (texture, width, height, cut);
        readonly PixelCover.Span cover = cover;

        public bool Equals(DrawKey o) => picture == o.picture && cover == o.cover && command.DrawsSameAs(in o.command);

        public override bool Equals(object? obj) => obj is DrawKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(command.center, command.sprite, picture);
    }

    readonly KeptStart<DrawKey> keptStart = new();
    RenderTexture2D keptView;
    DrawKey[] drawKeys = new DrawKey[256];
    double[] shares = new double[256];
    // The view's own state the kept picture was drawn with: its clear colour.
    (byte r, byte g, byte b) keptBackground;

    int PlanKept(ReadOnlySpan<int> order, out bool redraw)
    {
        redraw = false;
        if (drawKeys.Length < order.Length)
        {
            drawKeys = new DrawKey[order.Length * 2];
            shares = new double[order.Length * 2];
        }
        if (keptStart.Kept > 0 && !keptBackground.Equals(camera.background)) keptStart.Forget();
        int keepable = order.Length;
        for (int k = 0; k < order.Length; k++)
        {
            int d = order[k];
            int c = drawIndex[d];
            ref readonly var cmd = ref drawList[c];
            var tex = cmd.kind == DrawKind.Sprite ? resolved[c] : null;
            drawKeys[k] = new DrawKey(cmd, tex?.Id ?? 0, tex?.Width ?? 0, tex?.Height ?? 0, cuts[k].mode, cuts[k].cover);
            var b = boxes[d];
            shares[k] = Covered(b.x0, b.y0, b.x1 - b.x0, b.y1 - b.y0);
            // A draw through the mask depends on the masks too: the kept start ends before it.
            if (maskUse[d] != MaskNone && keepable == order.Length) keepable = k;
        }
        int kept = keptStart.Plan(drawKeys.AsSpan(0, order.Length), shares.AsSpan(0, order.Length), keepable, out redraw);
        if (kept > 0 && keptView.Id == 0) keptView = LoadColourTarget(screenWidth, screenHeight, PixelFormat.UncompressedR8G8B8A8);
        if (redraw) keptBackground = camera.background;
        return kept;
    }

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    const int GlColorBufferBit = 0x4000;

    // The kept picture copied pixel for pixel into the picture being drawn.
    void CopyKept(uint target, int draws)
    {
        Blit(keptView.Id, target, 0);
        drawn.Call(uint.MaxValue, 1);
        drawn.kept = draws;
    }

    // A view-sized picture copied pixel for pixel into another framebuffer (0: the window's), at x.
    void Blit(uint from, uint to, int x)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        // Raylib hands these to glBlitFramebuffer as they are: corners, not sizes.
        BlitFramebuffer(0, 0, screenWidth, screenHeight, x, 0, x + screenWidth, screenHeight, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, to);
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    void DrawMasks()
    {
        Raylib.BeginTextureMode(maskView);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        foreach (var r in maskRects) Raylib.DrawRectangleRec(r, Color.White);
        Raylib.EndTextureMode();
    }

    // The masks' rectangles on the view, the pixels they surely cover and the bounds of all they may.
    readonly List<Rectangle> maskRects = new();
    readonly PixelCover maskCover = new();
    PixelCover.Span maskTouched;

    void FindMaskBounds()
    {
        maskRects.Clear();
        maskCover.Clear();
        maskTouched = PixelCover.Span.Empty;
        float ppu = 1f / camera.unitsPerPixel;
        foreach (var m in drawList.Masks)
        {
            if (!m.alive || !m.gameObject.activeInHierarchy) continue;
            var c = camera.WorldToScreenPoint(m.gameObject.position);
            var s = m.size * new Vector2(m.gameObject.lossyScale.X, m.gameObject.lossyScale.Y) * ppu;
            // A pixel of overlap closes the seams between neighbouring masks.
            var r = new Rectangle(c.X - s.X / 2 - 1, c.Y - s.Y / 2 - 1, s.X + 2, s.Y + 2);
            maskRects.Add(r);
            var box = new DrawOrder.Box(Math.Min(r.X, r.X + r.Width), Math.Min(r.Y, r.Y + r.Height), Math.Max(r.X, r.X + r.Width), Math.Max(r.Y, r.Y + r.Height));
            maskCover.Add(box);
            maskTouched = maskTouched.Union(PixelCover.Touched(box));
        }
    }

    // How a masked draw meets the masks: wholly inside them it is drawn as it is (the mask would
    // keep its every pixel), wholly outside it is left out (the mask would hide them all), and
    // only across their edge is the mask read.
    const byte MaskNone = 0, MaskRead = 1, MaskHidden = 2;

    byte MaskUse(in DrawCommand cmd, in DrawOrder.Box box)
    {
        if (!cmd.masked) return MaskNone;
        var touched = PixelCover.Touched(box);
        if (!touched.Overlaps(maskTouched)) return MaskHidden;
        return maskCover.Covers(touched) ? MaskNone : MaskRead;
    }

    // The largest rectangles of pixels opaque draws cover, each with the place in the order from
    // which its draws all come: what is drawn before there and under it never shows.
    readonly PixelCover cover = new();
    readonly List<(PixelCover.Span span, int from)> covers = new();
    // How many of the largest are tried for each draw.
    const int CoversTried = 4;
    readonly PixelCover.Span[] clipPieces = new PixelCover.Span[4];
    // The scissor a draw is cut to, so its overdraw counts only the pixels it is drawn on.
    PixelCover.Span? clipping;
    // A draw is cut round the cover only when that spares this many pixels: each piece is a batch.
    const int ClipAtLeast = 4096;

    void FindCover(ReadOnlySpan<int> order)
    {
        cover.Clear();
        for (int k = 0; k < order.Length; k++)
        {
            int d = order[k];
            if (Opaque(drawList[drawIndex[d]], resolved[drawIndex[d]], maskUse[d])) cover.Add(boxes[d], k);
        }
        covers.Clear();
        covers.AddRange(cover.Rectangles);
        covers.Sort((a, b) => b.span.Area.CompareTo(a.span.Area));
        if (covers.Count > CoversTried) covers.RemoveRange(CoversTried, covers.Count - CoversTried);
    }

    bool CoversView()
    {
        var all = new PixelCover.Span(0, 0, screenWidth - 1, screenHeight - 1);
        foreach (var (span, _) in covers)
            if (span.Contains(all)) return true;
        return false;
    }

    // The largest cover drawn wholly after the draw at place k of the order.
    PixelCover.Span? CoverAfter(int k)
    {
        foreach (var (span, from) in covers)
            if (from > k) return span;
        return null;
    }

    // A draw that hides what it covers: opaque all over, at full alpha, upright, not masked (and
    // not mirrored: a quad turned over is culled, and draws nothing).
    bool Opaque(in DrawCommand cmd, Texture2D? tex, byte maskUse)
    {
        if (maskUse != MaskNone || ToColor(cmd.tint).A != 255 || !(cmd.size.X * cmd.fill > 0 && cmd.size.Y > 0)) return false;
        return cmd.kind switch
        {
            DrawKind.Sprite => tex is Texture2D t && cmd.rotation == 0 && textures.IsOpaque(t),
            DrawKind.Rect => cmd.cornerRadius <= 0,
            _ => false,
        };
    }

    static long Overlap(in PixelCover.Span a, in PixelCover.Span b) =>
        a.Overlaps(b) ? (long)(Math.Min(a.x1, b.x1) - Math.Max(a.x0, b.x0) + 1) * (Math.Min(a.y1, b.y1) - Math.Max(a.y0, b.y0) + 1) : 0;

    // What this frame's drawing asked of the renderer, for --frame-times.
    DrawCounts drawn;

    // The share of the view a box covers, clipped to the view (a turned box counts its upright bounds).
    double Covered(float x, float y, float w, float h)
    {
        float x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(screenWidth, x + Math.Abs(w)), y1 = Math.Min(screenHeight, y + Math.Abs(h));
        if (clipping is { } cut)
        {
            x0 = Math.Max(x0, cut.x0); y0 = Math.Max(y0, cut.y0);
            x1 = Math.Min(x1, cut.x1 + 1); y1 = Math.Min(y1, cut.y1 + 1);
        }
        return x1 <= x0 || y1 <= y0 ? 0 : (x1 - x0) * (double)(y1 - y0) / ((double)screenWidth * screenHeight);
    }

    // The frame's draws, with the textures their sprites drew from, in the order that batches them.
    readonly DrawOrder drawOrder = new();
    Texture2D?[] resolved = new Texture2D?[256];
    int[] drawIndex = new int[256];
    // By the draw's place among those added: the pixels it may touch, and how it meets the masks.
    DrawOrder.Box[] boxes = new DrawOrder.Box[256];
    byte[] maskUse = new byte[256];

    ReadOnlySpan<int> Order(bool masking, out bool maskUsed)
    {
        maskUsed = false;
        if (resolved.Length < drawList.Count)
        {
            resolved = new Texture2D?[drawList.Count * 2];
            drawIndex = new int[drawList.Count * 2];
            boxes = new DrawOrder.Box[drawList.Count * 2];
            maskUse = new byte[drawList.Count * 2];
        }
        drawOrder.Clear();
        var view = new Vector2(screenWidth, screenHeight);
        uint shapes = Raylib.GetShapesTexture().Id;
        uint letters = (fontReady ? font : Raylib.GetFontDefault()).Texture.Id;
        int n = 0;
        for (int c = 0; c < drawList.Count; c++)
        {
            ref readonly var cmd = ref drawList[c];
            if (cmd.hidden) continue;
            uint texture;
            DrawOrder.Box box;
            switch (cmd.kind)
            {
                case DrawKind.Sprite:
                    // Off the view nothing would show; the cache only loads what is in or near the view.
                    var tex = textures.ForDraw(cmd.sprite!, cmd.center, cmd.size, cmd.rotation, view, out bool visible);
                    if (!visible) continue;
                    resolved[c] = tex;
                    texture = tex?.Id ?? shapes;
                    box = QuadBox(cmd.center, new Vector2(tex == null ? cmd.size.X : cmd.size.X * cmd.fill, cmd.size.Y), cmd.size / 2, cmd.rotation);
                    break;
                case DrawKind.Rect:
                    texture = shapes;
                    box = QuadBox(cmd.center, new Vector2(cmd.size.X * cmd.fill, cmd.size.Y), cmd.size / 2, 0);
                    break;
                case DrawKind.Text:
                    texture = letters;
                    box = TextBox(cmd.text!, cmd.center, cmd.size.X, cmd.fontSize);
                    break;
                default:
                    continue;
            }
            byte use = masking ? MaskUse(cmd, box) : MaskNone;
            if (use == MaskHidden) continue;
            maskUsed |= use == MaskRead;
            drawOrder.Add(texture * 2L + use, box);
            boxes[n] = box;
            maskUse[n] = use;
            drawIndex[n++] = c;
        }
        // A picture drawn larger further down was loaded again, sharper: the draws before take it too.
        if (textures.TakeReplaced()) return Order(masking, out maskUsed);
        return drawOrder.Order();
    }

    // The pixels a quad drawn as Raylib draws it (its corner at pivot - origin, turned about the
    // pivot) may touch: exact when upright, a pixel wider all round when turned.
    static DrawOrder.Box QuadBox(Vector2 pivot, Vector2 size, Vector2 origin, float rotation)
    {
        if (rotation == 0)
        {
            float x = pivot.X - origin.X, y = pivot.Y - origin.Y;
            return new(Math.Min(x, x + size.X), Math.Min(y, y + size.Y), Math.Max(x, x + size.X), Math.Max(y, y + size.Y));
        }
        float r = MathF.Max(new Vector2(-origin.X, -origin.Y).Length(), new Vector2(size.X - origin.X, size.Y - origin.Y).Length());
        r = MathF.Max(r, MathF.Max(new Vector2(size.X - origin.X, -origin.Y).Length(), new Vector2(-origin.X, size.Y - origin.Y).Length())) + 1;
        return new(pivot.X - r, pivot.Y - r, pivot.X + r, pivot.Y + r);
    }

    // Where a text's letters may fall: every line at the widest, with room for the outline and the
    // glyphs' padding whatever the alignment.
    DrawOrder.Box TextBox(string text, Vector2 center, float boxWidth, float fontSize)
    {
        var f = fontReady ? font : Raylib.GetFontDefault();
        float spacing = fontReady ? 0f : fontSize / 10f;
        float lineH = fontSize * TextLayout.LineSpacing;
        int lines = 1;
        float widest = 0;
        int start = 0;
        for (int k = 0; k <= text.Length; k++)
        {
            if (k < text.Length && text[k] != '\n') continue;
            if (k < text.Length) lines++;
            widest = Math.Max(widest, Raylib.MeasureTextEx(f, text[start..k], fontSize, spacing).X);
            start = k + 1;
        }
        float margin = Math.Abs(boxWidth) / 2 + widest + fontSize + 4;
        float half = lineH * lines / 2 + fontSize + 4;
        return new(center.X - margin, center.Y - half, center.X + margin, center.Y + half);
    }

    void Draw(in DrawCommand cmd, Texture2D? tex)
    {
        var tint = ToColor(cmd.tint);
        switch (cmd.kind)
        {
            case DrawKind.Sprite:
                if (tex == null)
                {
                    // A missing picture shows as a plain block, so it is seen and not silently skipped.
                    Raylib.DrawRectanglePro(new Rectangle(cmd.center.X, cmd.center.Y, cmd.size.X, cmd.size.Y), cmd.size / 2, cmd.rotation, new Color(255, 0, 255, 160));
                    drawn.Call(0, Covered(cmd.center.X - cmd.size.X / 2, cmd.center.Y - cmd.size.Y / 2, cmd.size.X, cmd.size.Y));
                    return;
                }
                var t = tex.Value;
                float fill = cmd.fill;
                var src = new Rectangle(0, 0, t.Width * fill, t.Height);
                var dst = new Rectangle(cmd.center.X, cmd.center.Y, cmd.size.X * fill, cmd.size.Y);
                var origin = new Vector2(cmd.size.X / 2, cmd.size.Y / 2);
                Raylib.DrawTexturePro(t, src, dst, origin, cmd.rotation, tint);
                drawn.Call(t.Id, Covered(dst.X - origin.X, dst.Y - origin.Y, dst.Width, dst.Height));
                break;
            case DrawKind.Rect:
                var rect = new Rectangle(cmd.center.X - cmd.size.X / 2, cmd.center.Y - cmd.size.Y / 2, cmd.size.X * cmd.fill, cmd.size.Y);
                if (cmd.cornerRadius > 0)
                {
                    float r = Math.Min(1f, cmd.cornerRadius * 2 / Math.Max(1f, Math.Min(rect.Width, rect.Height)));
                    Raylib.DrawRectangleRounded(rect, r, 8, tint);
                }
                else Raylib.DrawRectangleRec(rect, tint);
                drawn.Call(0, Covered(rect.X, rect.Y, rect.Width, rect.Height));
                break;
            case DrawKind.Text:
                DrawText(cmd.text!, cmd.center, cmd.size.X, cmd.fontSize, cmd.align, tint, ToColor(cmd.outline));
                break;
        }
    }

    void DrawText(string text, Vector2 center, float boxWidth, float fontSize, TextAlign align, Color color, Color outline)
    {
        var f = fontReady ? font : Raylib.GetFontDefault();
        float spacing = fontReady ? 0f : fontSize / 10f;
        var lines = text.Split('\n');
        float lineH = fontSize * TextLayout.LineSpacing;
        float top = center.Y - lineH * lines.Length / 2;
        for (int k = 0; k < lines.Length; k++)
        {
            var size = Raylib.MeasureTextEx(f, lines[k], fontSize, spacing);
            float x = align switch
            {
                TextAlign.Left => center.X - boxWidth / 2,
                TextAlign.Right => center.X + boxWidth / 2 - size.X,
                _ => center.X - size.X / 2,
            };
            var at = new Vector2(x, top + k * lineH);
            // A call a letter, all on the font's texture.
            double covered = Covered(at.X, at.Y, size.X, size.Y);
            if (outline.A > 0)
                foreach (var d in new[] { new Vector2(-2, 0), new Vector2(2, 0), new Vector2(0, -2), new Vector2(0, 2) })
                {
                    Raylib.DrawTextEx(f, lines[k], at + d, fontSize, spacing, outline);
                    for (int n = 0; n < lines[k].Length; n++) drawn.Call(f.Texture.Id, n == 0 ? covered : 0);
                }
            Raylib.DrawTextEx(f, lines[k], at, fontSize, spacing, color);
            for (int n = 0; n < lines[k].Length; n++) drawn.Call(f.Texture.Id, n == 0 ? covered : 0);
        }
    }

    void DrawBanner(string message)
    {
        float s = screenWidth / 720f;
        var wrapped = Wrap(message, 34);
        int lines = wrapped.Count(c => c == '\n') + 1;
        float h = (90 + lines * 34) * s;
        var rect = new Rectangle(30 * s, screenHeight / 2f - h / 2, screenWidth - 60 * s, h);
        Raylib.DrawRectangleRounded(rect, 0.15f, 8, new Color(30, 16, 24, 235));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.15f, 8, 3 * s, new Color(255, 120, 120, 255));
        DrawText(Texts.Get("error.title"), new Vector2(screenWidth / 2f, rect.Y + 34 * s), rect.Width, 34 * s, TextAlign.Center, new Color(255, 200, 200, 255), default);
        DrawText(wrapped, new Vector2(screenWidth / 2f, rect.Y + 50 * s + lines * 17 * s), rect.Width - 40 * s, 26 * s, TextAlign.Center, Color.White, default);
    }

    static string Wrap(string text, int width)
    {
        var sb = new System.Text.StringBuilder();
        int col = 0;
        foreach (var word in text.Split(' '))
        {
            if (col > 0 && col + word.Length + 1 > width) { sb.Append('\n'); col = 0; }
            else if (col > 0) { sb.Append(' '); col++; }
            sb.Append(word);
            col += word.Length;
        }
        return sb.ToString();
    }

    static Color ToColor(Tint t) => new(
        (byte)Math.Clamp(t.r * 255f, 0, 255), (byte)Math.Clamp(t.g * 255f, 0, 255),
        (byte)Math.Clamp(t.b * 255f, 0, 255), (byte)Math.Clamp(t.a * 255f, 0, 255));

    /// <summary>The pictures on the card, for the notes of a verbose run.</summary>
    public string PicturesLoaded()
    {
        var (bytes, count) = textures.Loaded;
        return $"{count} pictures loaded, {bytes / 1048576.0:0.0} MiB with their mipmaps";
    }

    // ------------------------------------------------------------------ screenshots

    /// <summary>
    /// Writes the last drawn view to a PNG file: into a temporary file beside it, then renamed
    /// over it, so a failed write never leaves an old or half-written picture looking new.
    /// Null when written, else why not.
    /// </summary>
    public string? SaveScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        string temp;
        try
        {
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            temp = Path.Combine(dir, "." + Path.GetFileNameWithoutExtension(full) + "." + Environment.ProcessId + ".tmp.png");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        var image = Raylib.LoadImageFromTexture(view.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool exported = Raylib.ExportImage(image, temp);
        Raylib.UnloadImage(image);
        NativeLog.Drain(log);
        try
        {
            if (!exported || !File.Exists(temp) || new FileInfo(temp).Length == 0)
                return "the picture could not be written in " + Path.GetDirectoryName(full);
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public override void Dispose()
    {
        frameTimes?.Dispose();
        window?.Save();
        SendApplicationQuit();
        base.Dispose();
        if (ownedDataPath != null)
        {
            try { Directory.Delete(ownedDataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        textures.Dispose();
        if (viewReady) UnloadTargets();
        if (shaderReady) Raylib.UnloadShader(maskShader);
        sideBars?.Dispose();
        if (fontReady) Raylib.UnloadFont(font);
        (audio as DesktopAudio)?.Close();
        buttonStream?.Dispose();
        if (raylibLoaded && Raylib.IsWindowReady())
        {
            SmallRenderBatch.Close();
            Raylib.CloseWindow();
        }
    }
}
