/*
 * Packs a Replay into the bytes of a replay file and builds one back from them. Write and Read go
 * through the same fields in the same order with matching helpers, and nothing in the file names a
 * field, so a change to one side needs the same change in the other. Read settles size, mark,
 * format and checksum first, then checks the header as it goes, unpacks the input and runs
 * InputTrack.Reader.Check over all its steps. A damaged track is therefore reported while loading
 * and not in the middle of a played run.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Gapwalker.Game.Replays;

/// <summary>
/// The replay file: "GWRP", the format version, a header (build, seed, ranked, steps, claimed
/// score, start state), the input track compressed with Brotli, and a CRC-32 of everything
/// before it. Reading trusts no length: each is bounded before anything is made of that size,
/// and a file that holds more or less than it says is damaged.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".gwreplay";
    /// <summary>The most a replay file may take; a few kB is usual.</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>Steps a replay may hold: more than a day of play at 60 a second.</summary>
    public const int MaxFrames = 6_000_000;
    /// <summary>
    /// Bounds the array Unpack makes, since a small packed input can unpack to a very large one.
    /// </summary>
    private const int MaxInputBytes = 32 << 20;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters. Both directions hold to it: Text throws for a longer
    /// text and does not cut it.
    /// </summary>
    private const int MaxHeaderText = 64;
    /// <summary>
    /// Bounds the pool array that Read makes from the count in the file.
    /// </summary>
    private const int MaxCoins = 64;
    private static ReadOnlySpan<byte> Magic => "GWRP"u8;

    /// <summary>
    /// The fields have no names or offsets, so their order here is the format. The enums go in as
    /// numbers, so renumbering HeroType, SceneType or RunEntry would change what existing files
    /// mean.
    /// </summary>
    public static byte[] Write(Replay replay)
    {
        var s = new MemoryStream();
        s.Write(Magic);
        s.WriteByte((byte)replay.FormatVersion);
        Text(s, replay.Build);
        Int(s, replay.Seed);
        RunStart st = replay.Start;
        // One bit each: 1 ranked, 2 press held back, 4 keys leading, 8 a double-click position
        // follows, 16 a pointer position follows. A ranked run with keys leading and neither
        // position gives 1 + 4 = 5.
        byte flags = (byte)((replay.Ranked ? 1 : 0) | (st.PressHeldBack ? 2 : 0) | (st.KeysLead ? 4 : 0)
            | (st.DoubleClickAt is not null ? 8 : 0) | (st.PointerSeenAt is not null ? 16 : 0));
        s.WriteByte(flags);
        Varint.Write(s, (uint)replay.FrameCount);
        Signed(s, replay.ClaimedScore);
        s.WriteByte((byte)st.Entry);
        Signed(s, st.Coins);
        Signed(s, st.HighScore);
        Varint.Write(s, (uint)st.Hero);
        Varint.Write(s, (uint)st.Scene);
        Signed(s, st.EnableAudio);
        Signed(s, st.PlayTimes);
        Signed(s, st.RateTimes);
        Signed(s, st.LeaderboardRewarded);
        Text(s, st.Language);
        Text(s, st.Sdk);
        Varint.Write(s, (uint)st.Width);
        Varint.Write(s, (uint)st.Height);
        // The age is stored only along with the position; without one, it reads back as 0.
        if (st.DoubleClickAt is Vector2 dc)
        {
            Float(s, dc.X);
            Float(s, dc.Y);
            Span<byte> d = stackalloc byte[8];
            BinaryPrimitives.WriteDoubleLittleEndian(d, st.DoubleClickAge);
            s.Write(d);
        }
        if (st.PointerSeenAt is Vector2 ps)
        {
            Float(s, ps.X);
            Float(s, ps.Y);
        }
        Varint.Write(s, (uint)st.CoinPool.Count);
        foreach (CoinStart c in st.CoinPool)
        {
            Varint.Write(s, (uint)c.Rank);
            // These bits are not in the order of CoinStart's parameters: RestKnown has the lowest
            // one. Read has to pick them out by the same values.
            s.WriteByte((byte)((c.RestKnown ? 1 : 0) | (c.InUse ? 2 : 0) | (c.Active ? 4 : 0) | (c.Flying ? 8 : 0)));
            Vector(s, c.Position);
            Float(s, c.Rotation.X);
            Float(s, c.Rotation.Y);
            Float(s, c.Rotation.Z);
            Float(s, c.Rotation.W);
            Float(s, c.RestHeight);
            Float(s, c.BobSpeed);
            Float(s, c.FlyTime);
            Vector(s, c.FlyFrom);
        }
        var packed = new MemoryStream();
        // The Brotli stream must be closed before packed.Length is read, because closing it writes
        // out its last bytes; leaveOpen keeps packed usable afterwards.
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(replay.Input);
        // Both lengths are stored: the unpacked one sizes the array when reading, the packed one
        // must match what is left of the file.
        Varint.Write(s, (uint)replay.Input.Length);
        Varint.Write(s, (uint)packed.Length);
        packed.Position = 0;
        packed.CopyTo(s);
        // GetBuffer returns the whole backing array, which may be longer than what was written, so
        // it is cut to Length. The checksum is appended only after this, as it does not cover
        // itself.
        uint crc = Crc32.Of(s.GetBuffer().AsSpan(0, (int)s.Length));
        Span<byte> c4 = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(c4, crc);
        s.Write(c4);
        return s.ToArray();
    }

    /// <summary>
    /// Throws ReplayFormatException for what it finds wrong. The position moves through body by
    /// reference, each helper leaving it just after what it read, so these calls cannot be
    /// reordered.
    /// </summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException($"The replay is {bytes.Length} bytes, more than a replay may be ({MaxFileBytes})");
        // The extra byte makes sure that the version can be read below.
        if (bytes.Length < Magic.Length + 1 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException("This is not a Gapwalker replay");
        // Looked at before the checksum, so a file of another format is reported as that and not
        // as damaged.
        int version = bytes[Magic.Length];
        if (version != Replay.CurrentFormat)
            throw new ReplayFormatException($"The replay is of format {version}; this game reads format {Replay.CurrentFormat}");
        // Mark, version and checksum take 4 + 1 + 4 = 9 bytes. In a shorter file the checksum
        // would overlap the version byte.
        if (bytes.Length < Magic.Length + 1 + 4) throw Truncated();
        ReadOnlySpan<byte> body = bytes[..^4];
        if (Crc32.Of(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
            throw new ReplayFormatException("The replay is damaged: its checksum does not match");

        int at = Magic.Length + 1;
        string build = ReadText(body, ref at, "build");
        int seed = ReadInt(body, ref at);
        byte flags = ReadByte(body, ref at);
        // The five known flags add up to 31, so a higher value has a bit that Write does not set.
        if (flags > 31) throw new ReplayFormatException("The replay is damaged: unknown flags");
        uint frames = ReadVarint(body, ref at);
        // The upper bound also keeps the later cast to int from overflowing.
        if (frames is 0 or > MaxFrames) throw new ReplayFormatException($"The replay says it holds {frames} steps (1 to {MaxFrames})");
        int claimed = ReadSigned(body, ref at);
        byte entry = ReadByte(body, ref at);
        if (entry > (byte)RunEntry.Again) throw new ReplayFormatException("The replay is damaged: an unknown way into the run");
        int coins = ReadSigned(body, ref at);
        int high = ReadSigned(body, ref at);
        uint hero = ReadVarint(body, ref at);
        uint scene = ReadVarint(body, ref at);
        if (!Enum.IsDefined((HeroType)hero) || !Enum.IsDefined((SceneType)scene)) throw new ReplayFormatException("The replay is damaged: an unknown hero or scene");
        int audio = ReadSigned(body, ref at);
        int playTimes = ReadSigned(body, ref at);
        int rateTimes = ReadSigned(body, ref at);
        int rewarded = ReadSigned(body, ref at);
        string language = ReadText(body, ref at, "language");
        string sdk = ReadText(body, ref at, "SDK");
        uint width = ReadVarint(body, ref at), height = ReadVarint(body, ref at);
        // The same limit as for an area change inside the track. Zero is refused, so each side is
        // 1 to 16384.
        if (width is 0 or > InputTrack.MaxSide || height is 0 or > InputTrack.MaxSide) throw new ReplayFormatException($"The replay is damaged: a game area of {width}x{height}");
        Vector2? doubleClick = null;
        double age = 0;
        if ((flags & 8) != 0)
        {
            // Arguments are evaluated from left to right, so X is read before Y, as written. The
            // rotation below relies on the same rule for its four numbers.
            doubleClick = new Vector2(ReadFloat(body, ref at), ReadFloat(body, ref at));
            if (body.Length - at < 8) throw Truncated();
            age = BinaryPrimitives.ReadDoubleLittleEndian(body.Slice(at, 8));
            at += 8;
            if (!double.IsFinite(age) || age < 0) throw new ReplayFormatException("The replay is damaged: a click at an impossible time");
        }
        Vector2? seen = (flags & 16) != 0 ? new Vector2(ReadFloat(body, ref at), ReadFloat(body, ref at)) : null;
        uint coinCount = ReadVarint(body, ref at);
        // Must come before the array is made from this count.
        if (coinCount > MaxCoins) throw new ReplayFormatException($"The replay is damaged: {coinCount} coins in the pool");
        var pool = new CoinStart[coinCount];
        for (int i = 0; i < pool.Length; i++)
        {
            uint rank = ReadVarint(body, ref at);
            // Together with the check for repeated ranks further down, this makes the ranks
            // exactly 0 to coinCount - 1 in some order: 2, 0, 1 passes for three coins, while 0,
            // 0, 1 and 1, 2, 3 do not.
            if (rank >= coinCount) throw new ReplayFormatException("The replay is damaged: a coin the pool does not hold");
            byte bits = ReadByte(body, ref at);
            if (bits > 15) throw new ReplayFormatException("The replay is damaged: a coin of an unknown state");
            Vector3 position = ReadVector(body, ref at);
            var rotation = new Quaternion(ReadFloat(body, ref at), ReadFloat(body, ref at), ReadFloat(body, ref at), ReadFloat(body, ref at));
            float rest = ReadFloat(body, ref at);
            float bob = ReadFloat(body, ref at);
            float flyTime = ReadFloat(body, ref at);
            Vector3 flyFrom = ReadVector(body, ref at);
            pool[i] = new CoinStart((int)rank, (bits & 2) != 0, (bits & 4) != 0, position, rotation, (bits & 1) != 0, rest, bob, (bits & 8) != 0, flyTime, flyFrom);
        }
        uint inputLength = ReadVarint(body, ref at);
        uint packedLength = ReadVarint(body, ref at);
        // Must come before Unpack, which makes an array of this size at once.
        if (inputLength > MaxInputBytes) throw new ReplayFormatException($"The replay says its input is {inputLength} bytes, more than a replay may hold");
        // The packed input is the last thing in the body, so it has to fill the rest of it
        // exactly, with no bytes left over.
        if (packedLength != body.Length - at) throw new ReplayFormatException("The replay is damaged: its input is not the length it says");
        byte[] input = Unpack(body[at..], (int)inputLength);
        if (pool.Select(c => c.Rank).Distinct().Count() != pool.Length) throw new ReplayFormatException("The replay is damaged: a coin comes twice");
        var start = new RunStart
        {
            Entry = (RunEntry)entry,
            Coins = coins,
            HighScore = high,
            Hero = (HeroType)hero,
            Scene = (SceneType)scene,
            EnableAudio = audio,
            PlayTimes = playTimes,
            RateTimes = rateTimes,
            LeaderboardRewarded = rewarded,
            Language = language,
            Sdk = sdk,
            Width = (int)width,
            Height = (int)height,
            PressHeldBack = (flags & 2) != 0,
            KeysLead = (flags & 4) != 0,
            DoubleClickAt = doubleClick,
            DoubleClickAge = age,
            PointerSeenAt = seen,
            CoinPool = pool,
        };
        // Uses the same steps and area that ReplayDriver gives its own reader, so the track read
        // here is the one played later.
        InputTrack.Reader.Check(input, (int)frames, start.Width, start.Height);
        return new Replay(version, build, seed, (flags & 1) != 0, (int)frames, claimed, start, input);
    }

    // Exactly the length the header gives: a stream that unpacks to more or less is damaged.
    private static byte[] Unpack(ReadOnlySpan<byte> packed, int length)
    {
        var input = new byte[length];
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
            int got = 0;
            // A single Read may return fewer bytes than asked for, so it is repeated until the
            // array is full or the stream ends, which a 0 marks.
            while (got < length)
            {
                int n = brotli.Read(input, got, length - got);
                if (n == 0) break;
                got += n;
            }
            // Asking for one byte more shows whether the stream goes on past the given length; the
            // array alone could not tell.
            if (got != length || brotli.Read(new byte[1], 0, 1) != 0)
                throw new ReplayFormatException("The replay is damaged: its input does not unpack to the length it says");
        }
        catch (InvalidDataException e)
        {
            // Callers of Read get the one exception type for a damaged file, with the Brotli error
            // kept inside it.
            throw new ReplayFormatException("The replay is damaged: its input does not unpack", e);
        }
        return input;
    }

    private static ReplayFormatException Truncated() => new("The replay is damaged: it ends too early");

    private static void Text(Stream s, string text)
    {
        byte[] b = Encoding.UTF8.GetBytes(text);
        if (b.Length > MaxHeaderText) throw new ArgumentException($"'{text}' is longer than a replay keeps");
        Varint.Write(s, (uint)b.Length);
        s.Write(b);
    }

    private static void Vector(Stream s, Vector3 v)
    {
        Float(s, v.X);
        Float(s, v.Y);
        Float(s, v.Z);
    }

    private static Vector3 ReadVector(ReadOnlySpan<byte> b, ref int at) => new(ReadFloat(b, ref at), ReadFloat(b, ref at), ReadFloat(b, ref at));

    private static void Int(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        s.Write(b);
    }

    /// <summary>
    /// The same sign folding as InputTrack.ZigZag, so a small negative value stays short: an
    /// EnableAudio of -1 is stored as 1, in one byte.
    /// </summary>
    private static void Signed(Stream s, int v) => Varint.Write(s, (uint)((v << 1) ^ (v >> 31)));

    private static void Float(Stream s, float f)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, f);
        s.Write(b);
    }

    private static string ReadText(ReadOnlySpan<byte> b, ref int at, string what)
    {
        uint n = ReadVarint(b, ref at);
        if (n > MaxHeaderText) throw new ReplayFormatException($"The replay is damaged: its {what} is {n} bytes long");
        // The subtraction cannot overflow, as at is never past the end, and n is compared without
        // being added to at.
        if (b.Length - at < n) throw Truncated();
        string s = Encoding.UTF8.GetString(b.Slice(at, (int)n));
        at += (int)n;
        // Runs over the decoded text, so line breaks and tabs are refused as well.
        foreach (char c in s)
            if (char.IsControl(c)) throw new ReplayFormatException($"The replay is damaged: its {what} holds a control character");
        return s;
    }

    private static int ReadInt(ReadOnlySpan<byte> b, ref int at)
    {
        if (b.Length - at < 4) throw Truncated();
        int v = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(at, 4));
        at += 4;
        return v;
    }

    private static int ReadSigned(ReadOnlySpan<byte> b, ref int at)
    {
        uint v = ReadVarint(b, ref at);
        // Undoes Signed: 1 gives 0 ^ -1 = -1, and 2 gives 1 ^ 0 = 1.
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    private static float ReadFloat(ReadOnlySpan<byte> b, ref int at)
    {
        if (b.Length - at < 4) throw Truncated();
        float f = BinaryPrimitives.ReadSingleLittleEndian(b.Slice(at, 4));
        at += 4;
        // Holds for every float of the header, the coins' rotations and times included. NaN and
        // the infinities are caught by IsFinite.
        if (!float.IsFinite(f) || Math.Abs(f) > 1e7f) throw new ReplayFormatException("The replay is damaged: a number out of range");
        return f;
    }

    private static byte ReadByte(ReadOnlySpan<byte> b, ref int at) => at < b.Length ? b[at++] : throw Truncated();

    /// <summary>
    /// Varint.Read gives null both for bytes that end too soon and for a number over 32 bits, hence
    /// the one message for both.
    /// </summary>
    private static uint ReadVarint(ReadOnlySpan<byte> b, ref int at) =>
        Varint.Read(b, ref at) ?? throw new ReplayFormatException("The replay is damaged: a number runs past its end or its size");
}

/// <summary>CRC-32 (the zip and PNG one), enough to tell a damaged file from a whole one.</summary>
internal static class Crc32
{
    /// <summary>
    /// Built once, when the type is first used, and only read after that.
    /// </summary>
    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works through the 8 bits of n from the lowest up, with the polynomial in its
            // bit-reversed form. For n = 128, seven plain shifts leave 1, and the eighth round
            // gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Starts from all ones and inverts the result at the end, as the standard CRC-32 does; empty
    /// data gives 0. The ASCII digits 123456789 give 0xCBF43926, a handy check after a change.
    /// </summary>
    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        // The low byte of c mixed with the next data byte picks the table entry, which replaces
        // eight single-bit rounds.
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
