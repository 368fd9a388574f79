using Orchardly.Platform;

namespace Orchardly.Desktop;

/// <summary>
/// Where the desktop's log lines go: warnings and errors to the error stream, always; the
/// normal channel (the game's debug lines) to the output only with --verbose, so that normal
/// play prints nothing but real problems.
/// </summary>
public sealed class ConsoleEcho
{
    readonly TextWriter output, errors;
    public readonly bool verbose;

    public ConsoleEcho(bool verbose, TextWriter? output = null, TextWriter? errors = null)
    {
        this.verbose = verbose;
        this.output = output ?? Console.Out;
        this.errors = errors ?? Console.Error;
    }

    public void Write(LogLine line)
    {
        switch (line.channel)
        {
            case LogChannel.Normal:
                if (verbose) output.WriteLine(line.text);
                break;
            default:
                errors.WriteLine(line.text);
                break;
        }
    }
}
