/*
 * Checks which messages reach the console and on which stream. ConsoleEcho sends normal lines to
 * the output only when verbose, and warnings and errors to the error stream. NativeLog.Channel
 * decides which of those channels a Raylib message belongs to before it is echoed.
 */
using Orchardly.Desktop;
using Raylib_cs;

namespace Orchardly.Desktop.Tests;

public class ConsoleTests
{
    /// <summary>
    /// The text is picked from the channel inside the test, so a row's expected string must match
    /// the one in the switch. Trim removes the line ending.
    /// </summary>
    [Theory]
    [InlineData(false, LogChannel.Normal, "", "")]
    [InlineData(true, LogChannel.Normal, "screen 960, 540", "")]
    [InlineData(false, LogChannel.Warning, "", "no sound device: playing without sound")]
    [InlineData(false, LogChannel.Error, "", "save file broken")]
    [InlineData(true, LogChannel.Error, "", "save file broken")]
    public void Debug_lines_show_only_when_verbose_and_problems_always_go_to_the_error_stream(bool verbose, LogChannel channel, string expectOut, string expectErr)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var text = channel switch { LogChannel.Normal => "screen 960, 540", LogChannel.Warning => "no sound device: playing without sound", _ => "save file broken" };
        new ConsoleEcho(verbose, output, errors).Write(new LogLine(channel, text));
        Assert.Equal(expectOut, output.ToString().Trim());
        Assert.Equal(expectErr, errors.ToString().Trim());
    }

    /// <summary>
    /// The echo is handed to the constructor because the settings are read there; one attached
    /// afterwards would miss the report.
    /// </summary>
    [Fact]
    public void A_damaged_settings_file_found_while_the_host_is_built_is_reported_on_the_console()
    {
        var config = Directory.CreateTempSubdirectory("orchardly-config-").FullName;
        var data = Directory.CreateTempSubdirectory("orchardly-data-").FullName;
        File.WriteAllText(Path.Combine(config, "settings.json"), "{ not json");
        var output = new StringWriter();
        var errors = new StringWriter();
        using (new DesktopHost(1, null, new ConsoleEcho(false, output, errors), config, data))
        {
            // Read before the host is disposed, so only what was written up to the end of
            // construction counts.
            var reported = errors.ToString();
            Assert.Contains("settings", reported);
            Assert.Contains(Path.Combine(config, "settings.json"), reported);
        }
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// Only a warning raised while audio is opening changes channel: it drops to Normal, which
    /// ConsoleEcho hides unless verbose. An error at that moment stays an error.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Info, false, LogChannel.Normal)]
    [InlineData(TraceLogLevel.Debug, false, LogChannel.Normal)]
    [InlineData(TraceLogLevel.Warning, false, LogChannel.Warning)]
    [InlineData(TraceLogLevel.Warning, true, LogChannel.Normal)]
    [InlineData(TraceLogLevel.Error, false, LogChannel.Error)]
    [InlineData(TraceLogLevel.Error, true, LogChannel.Error)]
    [InlineData(TraceLogLevel.Fatal, false, LogChannel.Error)]
    public void Raylib_lines_keep_their_weight_except_its_warnings_about_a_missing_sound_device(TraceLogLevel level, bool openingAudio, LogChannel channel)
    {
        Assert.Equal(channel, NativeLog.Channel(level, openingAudio));
    }
}
