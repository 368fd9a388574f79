using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orchardly.Platform;
using Raylib_cs;

namespace Orchardly.Desktop;

/// <summary>
/// What the native libraries say, brought into the game's log: Raylib's own lines go to its
/// channels (notes to the normal channel, shown only with --verbose; warnings and errors as
/// they are), and the sound libraries' complaints about a machine without a sound device are
/// kept off the console, where the audio output says it in one line of its own.
/// </summary>
static unsafe class NativeLog
{
    // Raylib may log from its audio thread; lines wait here for the main thread's log.
    static readonly ConcurrentQueue<(TraceLogLevel level, string text, bool quieted)> pending = new();
    static volatile bool openingAudio;

    /// <summary>Routes Raylib's log through <see cref="Drain"/>; with <paramref name="verbose"/> its notes are kept too.</summary>
    public static void Install(bool verbose)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>The channel a Raylib line goes to; its complaints while the sound device opens are notes.</summary>
    public static LogChannel Channel(TraceLogLevel level, bool whileOpeningAudio) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogChannel.Error,
        TraceLogLevel.Warning => whileOpeningAudio ? LogChannel.Normal : LogChannel.Warning,
        _ => LogChannel.Normal,
    };

    /// <summary>Moves the waiting lines into the host's log (on the main thread).</summary>
    public static void Drain(LogBook log)
    {
        while (pending.TryDequeue(out var line)) log.Write(Channel(line.level, line.quieted), "raylib: " + line.text);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try { pending.Enqueue(((TraceLogLevel)level, Logging.GetLogMessage((IntPtr)text, (IntPtr)args), openingAudio)); }
        catch (Exception) { /* a line that cannot be formatted is not worth a crash in native code */ }
    }

    /// <summary>
    /// Opens the sound device. Without one, the sound libraries print dozens of lines straight to
    /// the error stream (ALSA, JACK); unless <paramref name="verbose"/>, they are silenced, and
    /// Raylib's own warnings about it become notes. True when a device is ready.
    /// </summary>
    public static bool OpenAudio(bool verbose)
    {
        if (!verbose) SilenceSoundLibraries();
        openingAudio = true;
        try { Raylib.InitAudioDevice(); }
        finally { openingAudio = false; }
        return Raylib.IsAudioDeviceReady();
    }

    static bool silenced;

    static void SilenceSoundLibraries()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        // Both libraries are loaded again by the sound code under the same names, so their
        // handlers, set here, are the ones it meets.
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setAlsa))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setAlsa)(&IgnoreAlsa);
        if (NativeLibrary.TryLoad("libjack.so.0", out var jack))
        {
            if (NativeLibrary.TryGetExport(jack, "jack_set_error_function", out var setError))
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, void>, void>)setError)(&IgnoreJack);
            if (NativeLibrary.TryGetExport(jack, "jack_set_info_function", out var setInfo))
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, void>, void>)setInfo)(&IgnoreJack);
        }
    }

    // ALSA's handler is variadic; the fixed arguments come first in the same registers, and the
    // rest are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreJack(sbyte* message) { }
}
