using System.Runtime.InteropServices;
using System.Text;

namespace Orchardly.Desktop;

/// <summary>
/// The language the user's desktop is shown in, asked of Windows and macOS themselves: the game
/// runs with invariant globalization, so .NET's own UI culture is empty there. Linux needs none
/// of this (its locale variables say it). Null when the system does not answer.
/// </summary>
static class SystemUiLanguage
{
    public static string? Name()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return OfWindows();
            if (OperatingSystem.IsMacOS()) return OfMac();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An unusual system without the call: the game starts in English.
        }
        return null;
    }

    // ------------------------------------------------------------------ Windows

    [DllImport("kernel32.dll")] static extern ushort GetUserDefaultUILanguage();
    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)] static extern int LCIDToLocaleName(uint locale, [Out] char[] name, int size, uint flags);

    static string? OfWindows()
    {
        // The display language the user chose ("de-DE"), not the one of dates and numbers.
        var name = new char[85]; // LOCALE_NAME_MAX_LENGTH
        int length = LCIDToLocaleName(GetUserDefaultUILanguage(), name, name.Length, 0);
        return length > 1 ? new string(name, 0, length - 1) : null;
    }

    // ------------------------------------------------------------------ macOS

    const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    const uint Utf8 = 0x08000100; // kCFStringEncodingUTF8

    [DllImport(CoreFoundation)] static extern IntPtr CFLocaleCopyPreferredLanguages();
    [DllImport(CoreFoundation)] static extern long CFArrayGetCount(IntPtr array);
    [DllImport(CoreFoundation)] static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, long index);
    [DllImport(CoreFoundation)] [return: MarshalAs(UnmanagedType.U1)] static extern bool CFStringGetCString(IntPtr text, byte[] buffer, long size, uint encoding);
    [DllImport(CoreFoundation)] static extern void CFRelease(IntPtr o);

    static string? OfMac()
    {
        // The first of the languages in the user's order ("de-DE", "pt-BR", "zh-Hans-CN").
        var languages = CFLocaleCopyPreferredLanguages();
        if (languages == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(languages) < 1) return null;
            var buffer = new byte[128];
            if (!CFStringGetCString(CFArrayGetValueAtIndex(languages, 0), buffer, buffer.Length, Utf8)) return null;
            int end = Array.IndexOf(buffer, (byte)0);
            return Encoding.UTF8.GetString(buffer, 0, end < 0 ? buffer.Length : end);
        }
        finally
        {
            CFRelease(languages);
        }
    }
}
