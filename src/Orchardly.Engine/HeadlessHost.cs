using System.Runtime.CompilerServices;
using System.Numerics;

namespace Orchardly.Platform;

/// <summary>
/// Runs the game with no window on a virtual clock. Tests, the playing bot and benchmarks
/// drive it frame by frame, or jump straight to the next moment anything wakes, so that a
/// whole level plays in milliseconds through exactly the same steps as on the desktop.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>Frame length used by <see cref="Frame()"/>: 60 frames per second.</summary>
    public const float FrameTime = 1f / 60f;

    readonly string? ownedDataPath;

    /// <summary>
    /// A host with in-memory settings and a fresh data folder of its own (removed on dispose).
    /// <paramref name="contentRoot"/> defaults to the game's content folder when it can be found.
    /// </summary>
    public HeadlessHost(ulong seed = 1, string? contentRoot = null, Settings? settings = null, string? dataPath = null)
        : base(seed, contentRoot ?? Resources.LocateContent(), settings ?? new Settings(null), dataPath ?? NewTempFolder(out _))
    {
        if (dataPath == null) ownedDataPath = this.dataPath;
        drawStep = () => drawList.Build(this);
    }

    static string NewTempFolder(out string path)
    {
        path = Path.Combine(Path.GetTempPath(), "orchardly-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The virtual wall clock: a fixed start plus the game time plus whatever a test adds.</summary>
    public DateTime wallClockStart = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);
    public TimeSpan wallClockOffset;

    public override DateTime Now => wallClockStart + TimeSpan.FromSeconds(clock.time) + wallClockOffset;

    /// <summary>Time passes outside the game (the player was away); game time does not move.</summary>
    public void Away(TimeSpan span) => wallClockOffset += span;

    public void SetScreenSize(int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
    }

    public override void ReportError(Exception error)
    {
        if (error is GameCodeException) throw error;
        log.Write(LogChannel.Error, error.ToString());
        throw new GameCodeException(error);
    }

    // ------------------------------------------------------------------ the clock

    /// <summary>
    /// The frame's drawing step, as the desktop runs it: the scene turned into the list of things
    /// to draw, every frame, so a fault in drawing code shows headless too. Only pixels are left out.
    /// </summary>
    public readonly DrawList drawList = new();

    /// <summary>The frame's drawing step; the bench wraps it to time the drawing apart from the update.</summary>
    public Action drawStep;

    /// <summary>One frame of <see cref="FrameTime"/>.</summary>
    public void Frame() => RunFrame(FrameTime, drawStep);

    /// <summary>One frame that advances time by <paramref name="dt"/>.</summary>
    public void Frame(float dt) => RunFrame(dt, drawStep);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames of <see cref="FrameTime"/> until <paramref name="seconds"/> have passed.</summary>
    public void Advance(float seconds)
    {
        double end = clock.time + seconds;
        while (clock.time < end - 1e-9)
            Frame((float)Math.Min(FrameTime, end - clock.time));
    }

    /// <summary>
    /// Runs one frame that ends at the next moment something wakes (a wait that is over, a
    /// tween that starts or ends), or one ordinary frame when something waits for the next
    /// frame. False, and no frame, when nothing is waiting at all.
    /// </summary>
    public bool JumpToNextWake(float maxStep = float.PositiveInfinity)
    {
        double wake = NextWakeTime();
        bool input = pointer.HasPending || navigation.HasPending;
        if (double.IsPositiveInfinity(wake) && !input) return false;
        double dt = wake - clock.time;
        if (dt <= 1e-9 || input) dt = FrameTime;
        Frame((float)Math.Min(dt, maxStep));
        return true;
    }

    /// <summary>
    /// Jumps from wake to wake until <paramref name="done"/> holds (checked before each frame).
    /// Fails when nothing is left to wake or the game time passes <paramref name="timeout"/>.
    /// </summary>
    /// <remarks>A wait that fails names its condition, as written at the call.</remarks>
    public void RunUntil(Func<bool> done, float timeout = 120f, [CallerArgumentExpression(nameof(done))] string condition = "")
    {
        double end = clock.time + timeout;
        while (!done())
        {
            if (clock.time > end) throw new TimeoutException($"\"{condition}\" not met within {timeout} s of game time");
            if (!JumpToNextWake()) throw new TimeoutException($"\"{condition}\" not met and nothing is left to wake");
        }
    }

    /// <summary>Jumps from wake to wake until nothing waits (or the time limit).</summary>
    public void RunUntilIdle(float timeout = 120f)
    {
        double end = clock.time + timeout;
        while (clock.time <= end && JumpToNextWake()) { }
    }

    // ------------------------------------------------------------------ the pointer, in world units

    public Vector2 ToScreen(Vector3 world) => camera.WorldToScreenPoint(world);

    /// <summary>
    /// The screen point at the middle of an object: through the canvas for interface objects,
    /// through the camera for world objects (pieces, the board).
    /// </summary>
    public Vector2 ScreenPointOf(GameObject o)
        => o.GetComponentInParents<Canvas>() != null ? pointerTargets.CanvasToScreen(o.position) : ToScreen(o.position);

    /// <summary>A press and release on an object, as a quick tap of a finger; they play on the next frames.</summary>
    public void PressOn(GameObject o)
    {
        var at = ScreenPointOf(o);
        pointer.Press(at);
        pointer.Release(at);
    }

    public void PressAt(Vector3 world) => pointer.Press(ToScreen(world));
    public void MoveTo(Vector3 world) => pointer.MoveTo(ToScreen(world));
    public void ReleaseAt(Vector3 world) => pointer.Release(ToScreen(world));

    public override void Dispose()
    {
        base.Dispose();
        drawList.Release();
        if (ownedDataPath != null)
        {
            try { Directory.Delete(ownedDataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>A failure inside game code, carried out of the headless host's frame.</summary>
public sealed class GameCodeException : Exception
{
    public GameCodeException(Exception inner) : base(inner.Message, inner) { }
}
