using System.Globalization;
using System.Text.Json;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The remote configuration: which optional buttons to show and the store the build serves,
/// read once from the SDK's JSON text; the store decides the web addresses. (The sound switch
/// lives in the other half of this class.)
/// </summary>
public sealed partial class DataConfigManager
{
    public enum ChannelType
    {
        IOS = 0,
        GOOGLE = 1,
        TAPIO = 2,
        CN = 3,
        TAPTAP = 4,
        HAOYOU = 5,
        CN4399 = 6,
        GUANGHUAN = 7,
    }

    public static DataConfigManager Instance => World.Current.GetOrCreate<DataConfigManager>();

    private bool showRate;
    private bool showLeadboard;
    private bool showShare;
    private bool showMoreGames;
    private ChannelType channel = ChannelType.IOS;

    public DataConfigManager() : this(CorvaneSdkManager.Instance.GetAllDataConfig()) { }

    /// <summary>Reads the given configuration text; whatever it holds, the configuration is made.</summary>
    internal DataConfigManager(string? configText) => Fill(configText);

    public bool ShowRate { get => showRate; set => showRate = value; }
    public bool ShowLeadboard { get => showLeadboard; set => showLeadboard = value; }
    public bool ShowShare { get => showShare; set => showShare = value; }
    public bool ShowMoreGames { get => showMoreGames; set => showMoreGames = value; }
    public ChannelType Channel { get => channel; set => channel = value; }

    public string MoreGames => channel switch
    {
        ChannelType.GOOGLE => StoreAddresses.GoogleDeveloper,
        ChannelType.TAPTAP => StoreAddresses.TapTapDeveloper,
        ChannelType.HAOYOU => StoreAddresses.HaoyouDeveloper,
        _ => "",
    };

    public string RatGames => channel switch
    {
        ChannelType.IOS => StoreAddresses.AppStoreDeveloper,
        ChannelType.GOOGLE => StoreAddresses.GooglePlayGame,
        ChannelType.TAPIO => StoreAddresses.TapTapInternationalGame,
        ChannelType.TAPTAP => StoreAddresses.TapTapGame,
        ChannelType.HAOYOU => StoreAddresses.HaoyouGame,
        ChannelType.GUANGHUAN => StoreAddresses.GuanghuanGame,
        _ => "",
    };

    public string PrivacyUrl => channel is ChannelType.GOOGLE or ChannelType.TAPIO
        ? StoreAddresses.PrivacyEnglish
        : StoreAddresses.PrivacyChineseStudio;

    private void Fill(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Log.Warning("DataConfigManager: the configuration is not valid JSON; using the defaults");
            return;
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("DataConfigManager: the configuration is not a JSON object; using the defaults");
                return;
            }
            showRate = ReadFlag(root, "rate");
            showLeadboard = ReadFlag(root, "leadboard");
            showShare = ReadFlag(root, "share");
            showMoreGames = ReadFlag(root, "moregames");

            string channelText = root.TryGetProperty("channel", out JsonElement c) ? TextOf(c) : "";
            Log.Info("_channel:" + channelText);
            if (!TryStringToEnum(channelText, out channel))
            {
                channel = ChannelType.IOS;
                Log.Warning($"DataConfigManager: '{channelText}' names no channel; using IOS");
            }
        }
    }

    // The blanks around a true or false: C's white space (space, tab, line feed, vertical tab,
    // form feed, carriage return). Not NUL nor other spaces, which bool.TryParse would also drop.
    private const string Blanks = " \t\n\v\f\r";

    /// <summary>true/false in any case (blanks around ignored) are themselves; any other non-empty value is true.</summary>
    internal static bool ReadFlag(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out JsonElement v)) return false;
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String:
            case JsonValueKind.Number:
                string s = TextOf(v);
                ReadOnlySpan<char> word = s.AsSpan().Trim(Blanks);
                if (word.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                if (word.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                return s.Length > 0;
            default:
                // null, objects and arrays carry no value of their own
                return false;
        }
    }

    /// <summary>The text of a scalar value: a string's content, a number's digits, true/false; empty otherwise.</summary>
    private static string TextOf(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                try { return v.GetString() ?? ""; }
                catch (InvalidOperationException) { return ""; } // escaped lone surrogates
            case JsonValueKind.Number: return v.GetRawText();
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            default: return "";
        }
    }

    /// <summary>
    /// The member named by the text (blanks around ignored, case-sensitive), or for a text of
    /// decimal digits the value of that number; the zero member for blank or unknown text.
    /// </summary>
    public static T StringToEnum<T>(string? text) where T : struct, Enum =>
        TryStringToEnum(text, out T value) ? value : default;

    /// <summary>False only when the text is not blank and names no member (nor fits as a number).</summary>
    public static bool TryStringToEnum<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return true;
        string t = text.Trim();
        if (IsDecimalDigits(t))
        {
            if (!ulong.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n) || !FitsUnderlying<T>(n)) return false;
            value = (T)Enum.ToObject(typeof(T), n);
            return true;
        }
        foreach (string name in Enum.GetNames<T>())
        {
            if (string.Equals(name, t, StringComparison.Ordinal))
            {
                value = Enum.Parse<T>(name, ignoreCase: false);
                return true;
            }
        }
        return false;
    }

    private static bool IsDecimalDigits(string t)
    {
        foreach (char ch in t)
            if (ch < '0' || ch > '9') return false;
        return t.Length > 0;
    }

    private static bool FitsUnderlying<T>(ulong n) where T : struct, Enum => Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) switch
    {
        TypeCode.SByte => n <= (ulong)sbyte.MaxValue,
        TypeCode.Byte => n <= byte.MaxValue,
        TypeCode.Int16 => n <= (ulong)short.MaxValue,
        TypeCode.UInt16 => n <= ushort.MaxValue,
        TypeCode.Int32 => n <= int.MaxValue,
        TypeCode.UInt32 => n <= uint.MaxValue,
        TypeCode.Int64 => n <= long.MaxValue,
        _ => true,
    };
}
