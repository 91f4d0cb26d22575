using System.Runtime.InteropServices;

namespace Gapwalker.Engine;

public static partial class DeviceLanguage
{
    private const uint MuiLanguageName = 0x8;
    private const int LocaleNameMaxLength = 85;

    /// <summary>
    /// The user's display languages on Windows, most wanted first ("zh-TW", "en-US"); empty
    /// elsewhere or when the system cannot say. Read from the system, not from .NET's culture,
    /// which invariant globalization pins to the invariant one.
    /// </summary>
    public static IReadOnlyList<string> SystemUiLanguages()
    {
        if (!OperatingSystem.IsWindows()) return [];
        try
        {
            string[] preferred = PreferredUiLanguages();
            if (preferred.Length > 0) return preferred;
            string? single = DefaultUiLanguage();
            return single is null ? [] : [single];
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }

    /// <summary>The names of a Windows multi-string: names ended by a NUL, the list by a second NUL.</summary>
    public static string[] SplitMultiString(ReadOnlySpan<char> buffer)
    {
        int end = buffer.IndexOf("\0\0".AsSpan());
        if (end >= 0) buffer = buffer[..end];
        return buffer.ToString().Split('\0', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static unsafe string[] PreferredUiLanguages()
    {
        uint size = 0;
        if (!GetUserPreferredUILanguages(MuiLanguageName, out _, null, ref size) || size == 0) return [];
        char[] buffer = new char[size];
        fixed (char* p = buffer)
            if (!GetUserPreferredUILanguages(MuiLanguageName, out _, p, ref size)) return [];
        return SplitMultiString(buffer.AsSpan(0, (int)Math.Min(size, (uint)buffer.Length)));
    }

    private static unsafe string? DefaultUiLanguage()
    {
        ushort lcid = GetUserDefaultUILanguage();
        if (lcid == 0) return null;
        char* name = stackalloc char[LocaleNameMaxLength];
        int length = LCIDToLocaleName(lcid, name, LocaleNameMaxLength, 0);
        return length > 1 ? new string(name, 0, length - 1) : null;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool GetUserPreferredUILanguages(uint flags, out uint count, char* buffer, ref uint size);

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int LCIDToLocaleName(uint lcid, char* name, int size, uint flags);
}
