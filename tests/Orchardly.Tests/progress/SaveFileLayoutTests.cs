/*
 * Pins the exact bytes of the save file: a fixed prefix, the length of the text in UTF-8 bytes as
 * a variable-length count, the JSON itself and a closing byte. Expected builds that layout by
 * hand, and the tests compare it with what GameData writes to disk or SaveFile.Encode returns.
 * Saves.FileText and SaveFile.Decode then read the text back, so writer and reader are both held
 * to the layout.
 */
using System.Formats.Nrbf;
using System.Text;
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Progress;

public class SaveFileLayoutTests
{
    // Stream header (root id 1, header id -1, version 1.0), then a string object with id 1.
    static readonly byte[] Prefix =
    {
        0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        0x06, 0x01, 0x00, 0x00, 0x00,
    };

    /// <summary>
    /// The length bytes are passed in ready made rather than computed, so a mistake in the encoder
    /// can't be repeated in the expectation.
    /// </summary>
    static byte[] Expected(byte[] length, string json)
        => Prefix.Concat(length).Concat(Encoding.UTF8.GetBytes(json)).Append((byte)0x0B).ToArray();

    [Fact]
    public void A_known_state_is_written_byte_for_byte()
    {
        using var folder = new DataFolder();
        using var host = Saves.Open(folder);
        var d = GameData.instance;
        d.SavePlayerCoin(120);
        d.SaveOpendedLevel(3);
        d.SaveSingleBreaker(1);
        // A first start hands out stocks, so the zeros have to be saved to reach the example's
        // state.
        d.SaveRowBreaker(0); d.SaveColumnBreaker(0); d.SaveRainbowBreaker(0); d.SaveOvenBreaker(0);
        d.SaveBeginFiveMoves(0); d.SaveBeginRainbow(0); d.SaveBeginBombBreaker(0);
        d.SaveLevelStatistics(1, 940, 3);
        d.SaveLevelStatistics(2, 610, 1);

        Assert.Equal(314, Encoding.UTF8.GetByteCount(Saves.Example));
        // 314 = 0x13A: low seven bits 0x3A with the continuation bit, then 2.
        Assert.Equal(Expected(new byte[] { 0xBA, 0x02 }, Saves.Example), File.ReadAllBytes(folder.Cookie));
        Assert.Equal(Saves.Example, d.PrepareGameData());
        // No temporary file may stay beside the save once a write is done.
        Assert.Empty(Directory.GetFiles(folder.path, "*.tmp"));
    }

    static string JsonOfLength(int bytes, char fill = 'x')
    {
        // The frame takes 10 bytes, 8 before the filler and 2 after it, so the filler makes up the
        // rest; bytes must be at least 10.
        var text = "{\"pad\":\"" + new string(fill, bytes - 10) + "\"}";
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(text));
        return text;
    }

    /// <summary>
    /// The cases sit on both sides of each point where the count grows by a byte. 200 is 0xC8: its
    /// low seven bits are 0x48, with the continuation bit 0xC8, and then 1 for the remaining 128.
    /// </summary>
    [Theory]
    [InlineData(2, new byte[] { 0x02 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(2097152, new byte[] { 0x80, 0x80, 0x80, 0x01 })]
    public void The_text_length_is_a_seven_bit_variable_length_count(int bytes, byte[] length)
    {
        using var folder = new DataFolder();
        using var host = Saves.Open(folder);
        var json = bytes == 2 ? "{}" : JsonOfLength(bytes);
        GameData.instance.SaveGameData(json);

        Assert.Equal(Expected(length, json), File.ReadAllBytes(folder.Cookie));
        Assert.Equal(json, Saves.FileText(folder.Cookie));
    }

    [Fact]
    public void The_length_counts_utf8_bytes_not_characters()
    {
        // 95 three-byte characters and 8 one-byte ones: 103 characters, 293 = 0x125 bytes.
        var json = "{\"n\":\"" + new string('\u20AC', 95) + "\"}";
        Assert.Equal(103, json.Length);
        var bytes = SaveFile.Encode(json);
        // 0x125 has low seven bits 0x25, which become 0xA5 with the continuation bit, followed by
        // 2; a count of characters would give the single byte 0x67.
        Assert.Equal(Expected(new byte[] { 0xA5, 0x02 }, json), bytes);
        Assert.Equal(json, SaveFile.Decode(bytes));
    }
}
