/*
 * Turns the sampled input of a run into bytes and back. A Writer takes the fixed steps in order
 * and compares each with the last one it recorded; a Reader, given the same starting area and the
 * step count, carries that state forward and changes it where a record falls. Both keep the same
 * running pointer position, held state and area, so the order and encoding of the fields must
 * change in both together. ReplayFile stores the bytes and runs Reader.Check over them, and
 * ReplayDriver then takes one step at a time.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Gapwalker.Game.Replays;

/// <summary>What the world sampled on one fixed step, and the outside messages it delivered.</summary>
internal struct StepInput
{
    /// <summary>
    /// Pressed and Released count for one step; Held is a state that lasts until a later record
    /// changes it.
    /// </summary>
    public bool Pressed, Released, Held;
    public Vector2 Position;
    public float Wheel;
    public int Keys;
    public int Width, Height;
    /// <summary>
    /// Null and empty both mean no messages. ReplayDriver walks the list from front to back and
    /// gives a message out when the world asks for its Index, so the indexes have to rise.
    /// </summary>
    public List<(int Index, string Target, string Method, string Argument)>? Messages;

    public readonly bool HasMessages => Messages is { Count: > 0 };
}

/// <summary>
/// The per-step input of a run, written only where a step differs from the one before: a run of
/// quiet steps (nothing pressed, the pointer still) costs nothing, a change a few bytes. Each
/// record is the number of quiet steps before it, a byte of what changed, then the changes:
/// positions as steps of half a pixel from the last one (raw floats when they are not on that
/// grid), the wheel as a float, the keys as bits, the messages and a new game area.
/// </summary>
internal static class InputTrack
{
    /// <summary>
    /// The reader refuses a step with more messages than this, or with an index above twice this
    /// number.
    /// </summary>
    public const int MaxMessagesPerStep = 64;
    public const int MaxTextBytes = 4096;
    public const int MaxSide = 16384;

    [Flags]
    private enum Change : byte
    {
        /// <summary>
        /// These values are stored in the track, so renumbering them changes what stored tracks
        /// mean, and all eight bits of the byte are taken. Held carries the state itself; Position,
        /// Wheel, Keys, Messages and Area say that data follows, in that order.
        /// </summary>
        Pressed = 1, Released = 2, Held = 4, Position = 8, Wheel = 16, Keys = 32, Messages = 64, Area = 128,
    }

    public sealed class Writer
    {
        private readonly MemoryStream bytes = new();
        /// <summary>
        /// The last recorded step, not the last one added. Quiet steps have the same position, held
        /// state and area, so it still matches what the reader holds.
        /// </summary>
        private StepInput last;
        private int frame = -1;
        private int lastRecord = -1;

        public Writer(int width, int height)
        {
            last.Width = width;
            last.Height = height;
        }

        /// <summary>
        /// The track does not store this count, and quiet steps at its end leave no bytes, so it
        /// has to be kept beside the bytes and given to the reader.
        /// </summary>
        public int Frames => frame + 1;

        public void Add(in StepInput s)
        {
            frame++;
            Change c = 0;
            if (s.Pressed) c |= Change.Pressed;
            if (s.Released) c |= Change.Released;
            if (s.Held) c |= Change.Held;
            bool moved = s.Position != last.Position;
            if (moved) c |= Change.Position;
            if (s.Wheel != 0) c |= Change.Wheel;
            if (s.Keys != 0) c |= Change.Keys;
            if (s.HasMessages) c |= Change.Messages;
            bool area = s.Width != last.Width || s.Height != last.Height;
            if (area) c |= Change.Area;
            // Held is masked out because it is a state: holding on without moving is quiet, while
            // a change of Held alone still needs a record, whose change byte may then be 0.
            bool quiet = (c & ~Change.Held) == 0 && s.Held == last.Held;
            if (quiet) return;
            // With the last record on step 4 and this one on step 7, the gap is 7 - 4 - 1 = 2
            // quiet steps. ReadGap does the reverse.
            WriteVarint((uint)(frame - lastRecord - 1));
            lastRecord = frame;
            bytes.WriteByte((byte)c);
            if (moved) WritePosition(last.Position, s.Position);
            if (s.Wheel != 0) WriteFloat(s.Wheel);
            if (s.Keys != 0) WriteVarint((uint)s.Keys);
            if (s.HasMessages)
            {
                WriteVarint((uint)s.Messages!.Count);
                foreach (var m in s.Messages)
                {
                    WriteVarint((uint)m.Index);
                    WriteText(m.Target);
                    WriteText(m.Method);
                    WriteText(m.Argument);
                }
            }
            if (area)
            {
                WriteVarint((uint)s.Width);
                WriteVarint((uint)s.Height);
            }
            last = s;
            last.Messages = null;
        }

        public byte[] ToArray() => bytes.ToArray();

        private void WritePosition(Vector2 from, Vector2 to)
        {
            // Half-pixel values below these limits are exact in a float, so adding the step back
            // gives the very same position and no error builds up over a run.
            if (OnGrid(from.X) && OnGrid(from.Y) && OnGrid(to.X) && OnGrid(to.Y)
                && Math.Abs(to.X - from.X) < 1 << 20 && Math.Abs(to.Y - from.Y) < 1 << 20)
            {
                // The lowest bit of the first number tells the two forms apart: 0 for steps, 1 for
                // raw floats. Moving X from 10 to 11.5 is 3 half pixels, ZigZag makes that 6, and
                // the shift makes it 12, a single byte.
                WriteVarint(ZigZag((int)((to.X - from.X) * 2)) << 1);
                WriteVarint(ZigZag((int)((to.Y - from.Y) * 2)));
                return;
            }
            WriteVarint(1);
            WriteFloat(to.X);
            WriteFloat(to.Y);
        }

        private void WriteFloat(float f)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, f);
            bytes.Write(b);
        }

        private void WriteText(string s)
        {
            byte[] b = Encoding.UTF8.GetBytes(s);
            // The cut is by bytes and keeps the text within the length ReadText accepts.
            if (b.Length > MaxTextBytes) b = b[..MaxTextBytes];
            WriteVarint((uint)b.Length);
            bytes.Write(b);
        }

        private void WriteVarint(uint v) => Varint.Write(bytes, v);
    }

    /// <summary>
    /// Reads the track step by step. It trusts nothing: every length and count is checked
    /// against the track's own bounds, and a track that says more than it holds is damaged.
    /// </summary>
    public sealed class Reader
    {
        private readonly byte[] data;
        private readonly int frames;
        private int at;
        private int frame = -1;
        /// <summary>
        /// The step the next record belongs to, or int.MaxValue when no bytes are left, which no
        /// step number reaches.
        /// </summary>
        private int nextRecord;
        private StepInput current;

        public Reader(byte[] data, int frames, int width, int height)
        {
            this.data = data;
            this.frames = frames;
            current.Width = width;
            current.Height = height;
            // Needs data and frames set first. The gap is counted from step -1, so a gap of 0 puts
            // the first record on step 0.
            nextRecord = ReadGap(-1);
        }

        /// <summary>The input of the next step; false once the run's steps are all read.</summary>
        public bool Next(out StepInput step)
        {
            frame++;
            if (frame >= frames)
            {
                step = default;
                return false;
            }
            // These last a single step, so they are cleared before a record may set them;
            // Position, Held and the area carry over.
            current.Pressed = current.Released = false;
            current.Wheel = 0;
            current.Keys = 0;
            current.Messages = null;
            if (frame == nextRecord) ReadRecord();
            step = current;
            return true;
        }

        /// <summary>Reads the whole track once: throws <see cref="ReplayFormatException"/> where it is damaged.</summary>
        public static void Check(byte[] data, int frames, int width, int height)
        {
            var r = new Reader(data, frames, width, height);
            while (r.Next(out _)) { }
            if (r.at != data.Length) throw new ReplayFormatException($"The replay's input goes on past its {frames} steps");
        }

        private int ReadGap(int after)
        {
            if (at >= data.Length) return int.MaxValue;
            uint gap = ReadVarint();
            // Added up as a long because a gap may be any 32-bit number, which would overflow an
            // int and slip past the check below.
            long next = (long)after + 1 + gap;
            if (next >= frames) throw new ReplayFormatException($"The replay's input goes on past its {frames} steps");
            return (int)next;
        }

        /// <summary>
        /// Takes the fields in exactly the order Writer.Add puts them, then finds the next record,
        /// since its gap follows directly.
        /// </summary>
        private void ReadRecord()
        {
            var c = (Change)ReadByte();
            current.Pressed = (c & Change.Pressed) != 0;
            current.Released = (c & Change.Released) != 0;
            current.Held = (c & Change.Held) != 0;
            if ((c & Change.Position) != 0) current.Position = ReadPosition(current.Position);
            if ((c & Change.Wheel) != 0) current.Wheel = ReadFloat();
            if ((c & Change.Keys) != 0)
            {
                uint keys = ReadVarint();
                // The writer sets the Keys flag only for a value other than 0, so a 0 here is
                // damage too.
                if (keys == 0 || (keys & ~(uint)Engine.KeyInput.RecordedBits) != 0) throw Damaged("a key that does not exist");
                current.Keys = (int)keys;
            }
            if ((c & Change.Messages) != 0)
            {
                uint count = ReadVarint();
                if (count == 0 || count > MaxMessagesPerStep) throw Damaged($"{count} messages in one step");
                var list = new List<(int, string, string, string)>((int)count);
                int lastIndex = -1;
                for (int i = 0; i < count; i++)
                {
                    uint index = ReadVarint();
                    // The uint and the int are compared as longs, so the starting -1 lets index 0
                    // through. A repeated or falling index would never be asked for in turn and
                    // would hold up the messages behind it.
                    if (index <= lastIndex || index > MaxMessagesPerStep * 2) throw Damaged("messages out of order");
                    lastIndex = (int)index;
                    list.Add(((int)index, ReadText(), ReadText(), ReadText()));
                }
                current.Messages = list;
            }
            if ((c & Change.Area) != 0)
            {
                uint w = ReadVarint(), h = ReadVarint();
                if (w is 0 or > MaxSide || h is 0 or > MaxSide) throw Damaged($"a game area of {w}x{h}");
                current.Width = (int)w;
                current.Height = (int)h;
            }
            nextRecord = ReadGap(frame);
        }

        private Vector2 ReadPosition(Vector2 from)
        {
            uint tag = ReadVarint();
            Vector2 p;
            if ((tag & 1) == 0) p = new Vector2(from.X + UnZigZag(tag >> 1) / 2f, from.Y + UnZigZag(ReadVarint()) / 2f);
            else if (tag == 1) p = new Vector2(ReadFloat(), ReadFloat());
            else throw Damaged("a position of an unknown kind");
            // Checked for both forms, as many small steps can also add up to a position out of
            // range.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || Math.Abs(p.X) > 1e7f || Math.Abs(p.Y) > 1e7f) throw Damaged("a pointer position out of range");
            return p;
        }

        private float ReadFloat()
        {
            if (data.Length - at < 4) throw Short();
            float f = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(at, 4));
            at += 4;
            if (!float.IsFinite(f)) throw Damaged("a number that is not finite");
            return f;
        }

        private string ReadText()
        {
            uint n = ReadVarint();
            if (n > MaxTextBytes) throw Damaged($"a text of {n} bytes");
            if (data.Length - at < n) throw Short();
            string s = Encoding.UTF8.GetString(data, at, (int)n);
            at += (int)n;
            return s;
        }

        private byte ReadByte() => at < data.Length ? data[at++] : throw Short();

        private uint ReadVarint() => Varint.Read(data, ref at) ?? throw Short();

        private static ReplayFormatException Short() => new("The replay's input ends in the middle of a step");

        private static ReplayFormatException Damaged(string what) => new($"The replay's input is damaged: {what}");
    }

    private static bool OnGrid(float v) => float.IsFinite(v) && Math.Abs(v) < 1 << 22 && v * 2 == MathF.Round(v * 2);

    /// <summary>
    /// Folds the sign into the lowest bit so that small negative steps stay short: 0, -1, 1, -2
    /// become 0, 1, 2, 3.
    /// </summary>
    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    /// <summary>
    /// Undoes ZigZag: 3 gives 1 ^ -1 = -2.
    /// </summary>
    private static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);
}

/// <summary>Unsigned LEB128 integers: small numbers in one byte.</summary>
internal static class Varint
{
    public static void Write(Stream s, uint v)
    {
        while (v >= 0x80)
        {
            // Seven bits go out at a time, lowest first, the top bit saying that more follow: 300
            // becomes 0xAC 0x02.
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    /// <summary>Null when the bytes end first or the number does not fit 32 bits.</summary>
    public static uint? Read(ReadOnlySpan<byte> data, ref int at)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= data.Length) return null;
            byte b = data[at++];
            // The fifth byte has room for only 4 more bits (28 + 4 = 32). Anything above 0x0F
            // would overflow or ask for a sixth byte.
            if (shift == 28 && b > 0x0F) return null;
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        return null;
    }
}
