using System.Runtime.InteropServices;
using System.Text;

namespace Orchardly.Platform;

/// <summary>A file the game will not read: not a plain file, or larger than the reader takes.</summary>
public sealed class FileRefusedException(string message) : IOException(message);

/// <summary>
/// Reads small files the game did not write itself (replays, build settings, the kept login)
/// from plain files only, and never more than the reader's limit. A named pipe would block the
/// open for ever and a link to a device such as /dev/zero would be read until memory runs out;
/// both report a size of 0, so neither the size nor the file's attributes can tell them apart.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes. Throws <see cref="FileNotFoundException"/> when there is nothing at
    /// <paramref name="path"/>, <see cref="FileRefusedException"/> (an <see cref="IOException"/>)
    /// when it is not a plain file or holds more than <paramref name="maxBytes"/>, and the usual
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it can not be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        if (KindOf(path) is string kind) throw new FileRefusedException($"it is {kind}, not a plain file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        // The size the file says it has is only a first guess: it may grow while it is read.
        var buffer = new byte[(int)Math.Clamp(stream.CanSeek ? stream.Length + 1 : 4096, 1, (long)maxBytes + 1)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new FileRefusedException($"it is larger than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
            }
            int n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The file as UTF-8 text (a leading byte-order mark dropped), with the errors of
    /// <see cref="ReadAllBytes"/>; bytes that are not UTF-8 throw <see cref="FileRefusedException"/>.
    /// </summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes).AsSpan();
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try { return Strict.GetString(bytes); }
        catch (DecoderFallbackException) { throw new FileRefusedException("it is not UTF-8 text"); }
    }

    /// <summary>
    /// What stands at the path (links followed) when it is not a plain file: "a named pipe",
    /// "a device", "a socket" or "a folder"; null for a plain file, for nothing at all (the open
    /// then says so), and where the system can not be asked.
    /// </summary>
    public static string? KindOf(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (OperatingSystem.IsWindows()) return null;
        int mode;
        try
        {
            // The runtime's own status call: the same layout on every Unix the game runs on,
            // where libc's differs by system and processor. Its mode comes after one int.
            var status = new byte[512];
            if (SystemNative_Stat(path, status) != 0) return null;
            mode = BitConverter.ToInt32(status, 4);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a plain file",
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int SystemNative_Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] output);
}
