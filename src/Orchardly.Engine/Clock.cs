namespace Orchardly.Platform;

/// <summary>
/// Game time. Time only moves between frames: everything inside one frame sees the same
/// <see cref="time"/>. Kept in double so that a long headless run does not drift.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds since the host started, at the start of the current frame.</summary>
    public double time;

    /// <summary>Seconds between the previous frame and this one.</summary>
    public float deltaTime;

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long frameCount;

    /// <summary>Time of the last fixed step that ran.</summary>
    public double fixedTime;

    /// <summary>Length of one fixed step.</summary>
    public float fixedDeltaTime = 0.02f;

    /// <summary>
    /// The desktop host never lets one frame owe more than this (a window drag or a debugger
    /// stop would otherwise make the game jump). The headless host sets its own steps.
    /// </summary>
    public float maximumDeltaTime = 1f / 3f;
}

/// <summary>Read-only view of the current host's clock, for game code.</summary>
public static class Time
{
    public static float time => (float)GameHost.Current.clock.time;
    public static double timeAsDouble => GameHost.Current.clock.time;
    public static float deltaTime => GameHost.Current.clock.deltaTime;
    public static long frameCount => GameHost.Current.clock.frameCount;
    public static float fixedDeltaTime => GameHost.Current.clock.fixedDeltaTime;
}
