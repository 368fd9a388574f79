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
        contentType = ImageHeader.Read(bytes, out var size);
        if (contentType == null) return "the picture is not a PNG or JPEG";
        if (size is not (int w, int h) || w < 1 || h < 1) return "the picture's header cannot be read";
        if (w > MaxSide || h > MaxSide) return $"the picture is larger than {MaxSide} x {MaxSide} pixels";
        if (PictureLimits.Problem(bytes, contentType, MaxSide) is string deep) return deep;
        (width, height) = (w, h);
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
