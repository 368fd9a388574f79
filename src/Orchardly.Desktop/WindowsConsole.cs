using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Orchardly.Desktop;

/// <summary>
/// The Windows build has no console of its own; started from a terminal, it writes its help,
/// version and errors to that terminal's console.
/// </summary>
static class WindowsConsole
{
    const int AttachParentProcess = -1;

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern bool AttachConsole(int processId);

    [SupportedOSPlatform("windows")]
    public static void AttachToParent()
    {
        // Fails, harmlessly, when started from the desktop or when a console is there already.
        AttachConsole(AttachParentProcess);
    }
}
