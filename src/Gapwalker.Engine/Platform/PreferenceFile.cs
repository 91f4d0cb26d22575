using System.Text;
using System.Text.Json;

namespace Gapwalker.Engine;

// Reading the store's file: every value of a known key that reads is kept, whatever else the file holds.
public sealed partial class PreferenceStore
{
    /// <summary>How reading a store file ended.</summary>
    internal enum FileRead
    {
        /// <summary>A store file: its values that read, and the keys of those that did not.</summary>
        Read,
        Missing,
        /// <summary>Not a store file: not JSON, not an object, not ours, torn, or not a regular file.</summary>
        Broken,
        /// <summary>The system would not let it be read (permissions, an I/O error): its content is unknown.</summary>
        Unreadable,
    }

    /// <summary>Reads a store file; false for anything but a well-formed one with every value readable.</summary>
    internal static bool TryRead(string path, out (Dictionary<string, int> Ints, Dictionary<string, string> Strings) data) =>
        TryRead(path, out data, out List<string> unread) && unread.Count == 0;

    /// <summary>
    /// Reads a store file: false when it is no store file at all (or cannot be read); otherwise
    /// true with every value that reads, and in <paramref name="unread"/> the keys whose values
    /// are not of their section's kind (a fraction, a quoted number or an array among the
    /// integers, a number or a text that is not valid Unicode among the strings).
    /// </summary>
    internal static bool TryRead(string path, out (Dictionary<string, int> Ints, Dictionary<string, string> Strings) data, out List<string> unread) =>
        Read(path, out data, out unread, out _) == FileRead.Read;

    internal static FileRead Read(string path, out (Dictionary<string, int> Ints, Dictionary<string, string> Strings) data,
        out List<string> unread, out string? problem)
    {
        data = (new Dictionary<string, int>(StringComparer.Ordinal), new Dictionary<string, string>(StringComparer.Ordinal));
        unread = new List<string>();
        switch (OutsideFile.TryRead(path, MaxFileBytes, out byte[] bytes, out problem))
        {
            case OutsideRead.Ok: break;
            case OutsideRead.Missing: return FileRead.Missing;
            case OutsideRead.Failed: return FileRead.Unreadable;
            default: return FileRead.Broken;
        }
        try
        {
            if (Parse(AsUtf8(bytes).Span, data, unread)) return FileRead.Read;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            // Whatever the bytes are, an unreadable file is the caller's case to handle, never a crash.
        }
        unread.Clear();
        data.Ints.Clear();
        data.Strings.Clear();
        return FileRead.Broken;
    }

    // One pass over the file, key by key: an unknown key's value, however deep or odd, is skipped
    // without being looked at, and a known key whose value does not read loses only that value.
    private static bool Parse(ReadOnlySpan<byte> json, (Dictionary<string, int> Ints, Dictionary<string, string> Strings) data, List<string> unread)
    {
        // The reader keeps no stack of its own per level, so any depth the size cap allows is fine.
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = (int)MaxFileBytes });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
        bool ours = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? section = TextOf(ref reader);
            reader.Read();
            bool isInts = section == "ints", isStrings = section == "strings";
            if (!isInts && !isStrings)
            {
                reader.Skip();
                continue;
            }
            ours = true;
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                unread.Add(section!);
                reader.Skip();
                continue;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? key = TextOf(ref reader);
                string shown = key ?? Encoding.UTF8.GetString(reader.ValueSpan);
                reader.Read();
                if (key is not null && isInts && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n))
                    data.Ints[key] = n;
                else if (key is not null && isStrings && reader.TokenType == JsonTokenType.String && TextOf(ref reader) is string s)
                    data.Strings[key] = s;
                else
                {
                    unread.Add(shown);
                    reader.Skip();
                }
            }
        }
        // The root's end, and nothing after it (the reader refuses trailing bytes).
        if (reader.TokenType != JsonTokenType.EndObject || reader.CurrentDepth != 0) return false;
        while (reader.Read()) { }
        return ours;
    }

    // A name or text with a lone surrogate (or bytes that are not UTF-8) cannot become a string.
    private static string? TextOf(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    // Text editors may save UTF-8 with a byte-order mark, or UTF-16 with one (Notepad's
    // "Unicode"); the JSON reader takes plain UTF-8 only.
    private static ReadOnlyMemory<byte> AsUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> b = bytes;
        if (b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return bytes.AsMemory(3);
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.UTF8.GetBytes(Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2));
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.UTF8.GetBytes(Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2));
        return bytes;
    }
}
