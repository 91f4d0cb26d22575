/*
 * Throws generated configuration texts at DataConfigManager and checks two things: construction
 * survives malformed input, and well-formed objects give exactly the flags and channel their
 * values call for. The first test draws its texts from Generate, which takes turns between six
 * generators; the second builds objects from tables that pair a JSON value with its expected
 * reading, so it can work out the answer itself. Both use a seeded Random, so a failing case comes
 * back when the loop is run again from case 0. Both also turn off the static log echo while they
 * run and put it back in a finally block.
 */
using System.Text;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class ConfigFuzzTests
{
    private static readonly string[] Valid =
    {
        CorvaneSdkManager.DefaultConfig,
        "{\"rate\":false,\"leadboard\":\"TRUE\",\"share\":0,\"moregames\":\"\",\"channel\":\"TAPTAP\"}",
        "{\"channel\":7,\"extra\":{\"a\":[1,2,{\"b\":null}]},\"rate\":\"  false \"}",
        "{\"rate\":\"\\ud800\",\"channel\":\"\\udc00\\u0041\"}",
    };

    /// <summary>
    /// Each entry is raw JSON spliced in after a colon, so strings bring their own quotes. 1e999 is
    /// beyond the range of a double, and the 23-digit number is beyond a 64-bit integer.
    /// </summary>
    private static readonly string[] Values =
    {
        "true", "false", "null", "0", "-1.5e300", "1e999", "\"\"", "\"no\"", "\"GOOGLE\"", "[]", "{}", "[true]",
        "{\"x\":1}", "\"\\u0000\"", "\"\\ud83d\"", "12345678901234567890123", "\"CN4399\"", "\" 4 \"",
    };

    /// <summary>
    /// Five keys in the spelling the tests use, then three near misses: empty, upper case and a
    /// trailing blank.
    /// </summary>
    private static readonly string[] Keys = { "rate", "leadboard", "share", "moregames", "channel", "", "RATE", "channel " };

    [Fact]
    public void TenThousandRandomTextsNeverThrowAndAlwaysGiveAConfiguration()
    {
        TestWorld.Create();
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        try
        {
            // Each text depends on the state left by the cases before it, so case 700 can't be
            // reproduced without generating cases 0 to 699 first.
            var rng = new Random(20261223);
            for (int i = 0; i < 10_000; i++)
            {
                string text = Generate(rng, i);
                DataConfigManager config;
                // The exception is wrapped because the bare one would not say which text caused
                // it.
                try { config = new DataConfigManager(text); }
                catch (Exception e) { throw new Xunit.Sdk.XunitException($"case {i} threw {e.GetType().Name} for {Show(text)}: {e.Message}"); }
                Assert.NotNull(config);
                // Damaged text must still leave a usable object, and the privacy address is the
                // one that is present even for an undefined channel.
                Assert.NotEqual("", config.PrivacyUrl);
            }
        }
        finally
        {
            Log.EchoToStandardError = echo;
            Log.ClearRecent();
        }
    }

    // A flag's JSON value and what it reads as.
    private static readonly (string Json, bool Flag)[] FlagValues =
    {
        ("true", true), ("false", false), ("null", false), ("0", true), ("1", true), ("\"1\"", true),
        ("-1.5e300", true), ("\"\"", false), ("\"no\"", true), ("\" FALSE \"", false), ("\"True\"", true),
        ("[]", false), ("{}", false), ("\"\\u0000\"", true), ("\"false\\u0000\"", true), ("\"\\tfalse\\n\"", false),
    };

    /// <summary>
    /// " 4 " shows that a quoted number is trimmed and read as the enum value 4, TAPTAP. An unknown
    /// name and a name in the wrong case both fall back to IOS.
    /// </summary>
    private static readonly (string Json, DataConfigManager.ChannelType Channel)[] ChannelValues =
    {
        ("\"GOOGLE\"", DataConfigManager.ChannelType.GOOGLE), ("\"CN4399\"", DataConfigManager.ChannelType.CN4399),
        ("\" 4 \"", DataConfigManager.ChannelType.TAPTAP), ("3", DataConfigManager.ChannelType.CN),
        ("\"nowhere\"", DataConfigManager.ChannelType.IOS), ("\"google\"", DataConfigManager.ChannelType.IOS),
    };

    [Fact]
    public void RandomObjectsGiveEachFlagWhatItsValueSaysAndMissingKeysReadFalse()
    {
        TestWorld.Create();
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        try
        {
            var rng = new Random(12);
            // The order must match the indexes of expected and the tuple compared at the end of
            // the loop.
            string[] flagKeys = { "rate", "leadboard", "share", "moregames" };
            for (int i = 0; i < 2_000; i++)
            {
                var members = new List<string>();
                var expected = new bool[4];
                for (int k = 0; k < 4; k++)
                {
                    if (rng.Next(3) == 0) continue; // missing: false
                    var (json, flag) = FlagValues[rng.Next(FlagValues.Length)];
                    members.Add($"\"{flagKeys[k]}\":{json}");
                    expected[k] = flag;
                }
                // Stays IOS when the channel is left out, about one case in three.
                var channel = DataConfigManager.ChannelType.IOS;
                if (rng.Next(3) != 0)
                {
                    var (json, c) = ChannelValues[rng.Next(ChannelValues.Length)];
                    members.Add("\"channel\":" + json);
                    channel = c;
                }
                // Near misses of the keys count for nothing.
                if (rng.Next(2) == 0) members.Add("\"RATE\":true");
                // If the trailing blank were ignored, this would turn a missing or false share
                // into true and the comparison would fail.
                if (rng.Next(2) == 0) members.Add("\"share \":true");
                // OrderBy computes one random key per member before sorting, so this is a shuffle:
                // the result must not depend on member order.
                string text = "{" + string.Join(",", members.OrderBy(_ => rng.Next())) + "}";

                var config = new DataConfigManager(text);
                // Compared through Assert.True so that the failure message can carry the case
                // number and the whole text.
                Assert.True((expected[0], expected[1], expected[2], expected[3], channel) ==
                    (config.ShowRate, config.ShowLeadboard, config.ShowShare, config.ShowMoreGames, config.Channel), $"case {i}: {text}");
            }
        }
        finally
        {
            Log.EchoToStandardError = echo;
            Log.ClearRecent();
        }
    }

    private static string Show(string text) => text.Length > 200 ? text[..200] + "..." : text;

    /// <summary>
    /// With 10,000 cases, remainders 0 to 3 get 1,667 texts each, and 4 and 5 get 1,666.
    /// </summary>
    private static string Generate(Random rng, int i) => (i % 6) switch
    {
        0 => RandomBytes(rng),
        1 => Truncated(rng),
        2 => Mutated(rng),
        3 => DeepNesting(rng),
        4 => HugeStrings(rng),
        _ => WrongTypes(rng),
    };

    /// <summary>
    /// Decoding as UTF-8 replaces invalid bytes with U+FFFD, so that half can't hold unpaired
    /// surrogates. The other half joins byte pairs low byte first, 0x00 0xD8 giving U+D800, and
    /// drops an odd last byte.
    /// </summary>
    private static string RandomBytes(Random rng)
    {
        var bytes = new byte[rng.Next(0, 64)];
        rng.NextBytes(bytes);
        if (rng.Next(2) == 0) return Encoding.UTF8.GetString(bytes);
        // raw UTF-16, lone surrogates included
        var chars = new char[bytes.Length / 2];
        for (int k = 0; k < chars.Length; k++) chars[k] = (char)(bytes[2 * k] | bytes[2 * k + 1] << 8);
        return "{" + new string(chars);
    }

    private static string Truncated(Random rng)
    {
        string v = Valid[rng.Next(Valid.Length)];
        // The upper bound of Next is exclusive, so the + 1 lets the whole text through; 0 gives
        // the empty text.
        return v[..rng.Next(0, v.Length + 1)];
    }

    private static string Mutated(Random rng)
    {
        var sb = new StringBuilder(Valid[rng.Next(Valid.Length)]);
        const string alphabet = "{}[]\":,\\ tfn0123456789eE.-+u\u00e9\ud800";
        int edits = rng.Next(1, 6);
        // One to five edits. The length check stops the loop once removals have emptied the text,
        // where indexing position 0 would throw.
        for (int k = 0; k < edits && sb.Length > 0; k++)
        {
            int at = rng.Next(sb.Length);
            switch (rng.Next(3))
            {
                case 0: sb.Remove(at, 1); break;
                case 1: sb.Insert(at, alphabet[rng.Next(alphabet.Length)]); break;
                default: sb[at] = alphabet[rng.Next(alphabet.Length)]; break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Depth 2 with arrays, key rate and value 0 gives {"rate":[[0]]}. One time in four the closers
    /// are left out and the outer brace alone follows, which makes the text malformed.
    /// </summary>
    private static string DeepNesting(Random rng)
    {
        int depth = rng.Next(1, 400);
        string key = Keys[rng.Next(Keys.Length)];
        bool arrays = rng.Next(2) == 0;
        var sb = new StringBuilder("{\"").Append(key).Append("\":");
        for (int k = 0; k < depth; k++) sb.Append(arrays ? "[" : "{\"a\":");
        sb.Append(Values[rng.Next(Values.Length)]);
        if (rng.Next(4) != 0)
            for (int k = 0; k < depth; k++) sb.Append(arrays ? "]" : "}");
        return sb.Append('}').ToString();
    }

    private static string HugeStrings(Random rng)
    {
        string key = Keys[rng.Next(Keys.Length)];
        // Next(1, 20) yields 1 to 19, so one text in 19 is very long, 100,000 characters or more,
        // which keeps the run short.
        int length = rng.Next(1, 20) == 1 ? rng.Next(100_000, 300_000) : rng.Next(1_000, 5_000);
        char fill = "a \\\"1tT"[rng.Next(7)];
        string body = new string(fill, length);
        // An odd length becomes even here and the backslashes pair up; an even length leaves one
        // over, which escapes the closing quote.
        if (fill == '\\') body += "\\"; // keep the escape pairs whole most of the time
        return "{\"" + key + "\":\"" + body + "\",\"channel\":\"" + (rng.Next(2) == 0 ? "GOOGLE" : body[..Math.Min(body.Length, 64)]) + "\"}";
    }

    /// <summary>
    /// The syntax is well-formed here; what varies is the type of each value. Keys are drawn
    /// independently, so duplicates occur, and n of 0 gives {}.
    /// </summary>
    private static string WrongTypes(Random rng)
    {
        var sb = new StringBuilder("{");
        int n = rng.Next(0, 8);
        for (int k = 0; k < n; k++)
        {
            if (k > 0) sb.Append(',');
            sb.Append('"').Append(Keys[rng.Next(Keys.Length)]).Append("\":").Append(Values[rng.Next(Values.Length)]);
        }
        return sb.Append('}').ToString();
    }
}
