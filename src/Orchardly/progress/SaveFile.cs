using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Orchardly;

/// <summary>
/// The wrapping of the save file: one text value stored as an MS-NRBF stream that holds a
/// single string object. Written by hand (the layout is tiny and fixed); read back with the
/// safe NRBF decoder, which only parses records and never creates objects from type names.
/// </summary>
/// <remarks>
/// Layout: the stream header (0x00, root id 1, header id -1, major 1, minor 0, each a 32-bit
/// little-endian integer), a string object record (0x06, object id 1, the byte count of the
/// UTF-8 text as a 7-bit variable-length integer, the text), then the end record 0x0B.
/// </remarks>
public static class SaveFile
{
    const byte HeaderRecord = 0x00;
    const byte StringRecord = 0x06;
    const byte EndRecord = 0x0B;
    const int ObjectId = 1;

    /// <summary>The bytes of a save file holding <paramref name="text"/>.</summary>
    public static byte[] Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetBytes(text);
        using var ms = new MemoryStream(17 + 1 + 4 + 5 + utf8.Length + 1);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(HeaderRecord);
            w.Write(ObjectId);       // root id
            w.Write(-1);             // header id
            w.Write(1);              // major version
            w.Write(0);              // minor version
            w.Write(StringRecord);
            w.Write(ObjectId);
            WriteLength(w, utf8.Length);
            w.Write(utf8);
            w.Write(EndRecord);
        }
        return ms.ToArray();
    }

    /// <summary>Low seven bits first; the high bit of a byte is set when another byte follows.</summary>
    static void WriteLength(BinaryWriter w, int length)
    {
        uint v = (uint)length;
        while (v >= 0x80)
        {
            w.Write((byte)(v | 0x80));
            v >>= 7;
        }
        w.Write((byte)v);
    }

    /// <summary>
    /// The text held by a save file. Throws <see cref="SaveFileException"/> when the bytes are
    /// not an MS-NRBF stream, are cut short, have bytes after the end record, or hold anything
    /// other than a single string.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            throw new SaveFileException("it does not start with an MS-NRBF stream header");
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
        }
        catch (Exception e) when (e is SerializationException or IOException or DecoderFallbackException
                                      or NotSupportedException or ArgumentException or FormatException or OverflowException)
        {
            throw new SaveFileException("its MS-NRBF stream is damaged or cut short: " + e.Message, e);
        }
        if (stream.Position != stream.Length)
            throw new SaveFileException($"{stream.Length - stream.Position} stray bytes follow the end of its MS-NRBF stream");
        if (root is not PrimitiveTypeRecord<string> text)
            throw new SaveFileException($"its MS-NRBF stream holds a {root.RecordType} record, not a string");
        return text.Value;
    }
}

/// <summary>A save file that exists but cannot be read.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string message, Exception? inner = null) : base(message, inner) { }
}
