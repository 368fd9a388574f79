using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Orchardly.Platform;

/// <summary>
/// A picture that came from outside the content folder (a downloaded profile picture): PNG or
/// JPEG bytes, checked by their first bytes and by the size their own header gives before
/// anything decodes them. It is drawn through its resource path, like any sprite: the desktop
/// host decodes the bytes kept under that path; the headless host only keeps them.
/// </summary>
public sealed class Texture
{
    /// <summary>The largest picture taken, in bytes and in pixels a side.</summary>
    public const int MaxBytes = 1024 * 1024, MaxSide = 1024;

    public const string Folder = "Downloaded/";

    /// <summary>The resource path images show it by.</summary>
    public string path { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>"image/png" or "image/jpeg", from the bytes themselves.</summary>
    public string contentType { get; }
    public byte[] bytes { get; }

    Texture(string path, int width, int height, string contentType, byte[] bytes)
    {
        this.path = path;
        this.width = width;
        this.height = height;
        this.contentType = contentType;
        this.bytes = bytes;
    }

    /// <summary>
    /// The picture of <paramref name="bytes"/> when they are a PNG or JPEG within the limits,
    /// kept in the host's resources; otherwise null with <paramref name="problem"/> saying why.
    /// The path comes from the bytes' digest, so the same picture loaded again is kept once.
    /// </summary>
    public static Texture? FromBytes(GameHost host, byte[]? bytes, out string? problem)
    {
        problem = Check(bytes, out var type, out int w, out int h);
        if (problem != null) return null;
        var path = Folder + Convert.ToHexStringLower(SHA256.HashData(bytes!))[..32];
        host.resources.AddPicture(path, bytes!);
        return new Texture(path, w, h, type!, bytes!);
    }

    /// <summary>Why the bytes are not a picture the game takes; null when they are one.</summary>
    public static string? Check(byte[]? bytes, out string? contentType, out int width, out int height)
    {
        contentType = null;
        width = height = 0;
        if (bytes == null || bytes.Length == 0) return "the picture is empty";
        if (bytes.Length > MaxBytes) return $"the picture is larger than {MaxBytes / 1024} KB";
        (int, int)? size;
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) { contentType = "image/png"; size = PngSize(bytes); }
        else if (bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) { contentType = "image/jpeg"; size = JpegSize(bytes); }
        else return "the picture is not a PNG or JPEG";
        if (size is not (int w, int h) || w < 1 || h < 1) return "the picture's header cannot be read";
        if (w > MaxSide || h > MaxSide) return $"the picture is larger than {MaxSide} x {MaxSide} pixels";
        (width, height) = (w, h);
        return null;
    }

    static (int, int)? PngSize(ReadOnlySpan<byte> b)
    {
        // The first chunk is IHDR, 13 bytes long, starting with the width and height.
        if (b.Length < 24 || BinaryPrimitives.ReadUInt32BigEndian(b[8..]) != 13 || !b[12..16].SequenceEqual("IHDR"u8)) return null;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(b[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
        return w > int.MaxValue || h > int.MaxValue ? null : ((int)w, (int)h);
    }

    static (int, int)? JpegSize(ReadOnlySpan<byte> b)
    {
        int i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return null;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            if (marker is 0xD9 or 0xDA) return null;
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (length < 2 || i + 2 + length > b.Length) return null;
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
                return length < 7 ? null : (BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]));
            i += 2 + length;
        }
        return null;
    }
}

public sealed partial class Resources
{
    readonly Dictionary<string, byte[]> pictures = new(StringComparer.Ordinal);

    /// <summary>Keeps checked picture bytes under a resource path (see <see cref="Texture.FromBytes"/>).</summary>
    internal void AddPicture(string path, byte[] bytes) => pictures[path] = bytes;

    /// <summary>The bytes of a picture kept in memory, or null; the desktop host decodes them to draw the path.</summary>
    public byte[]? PictureBytes(string path) => pictures.TryGetValue(path, out var b) ? b : null;
}
