using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gapwalker.Desktop;

/// <summary>What a drawing command does.</summary>
public enum DrawOp
{
    /// <summary>Fills a window rectangle (P0 top left, P1 size) with Top, alpha included.</summary>
    Clear,
    /// <summary>A camera's viewport begins (P0, P1).</summary>
    CameraBegin,
    CameraEnd,
    /// <summary>A quad, corners P0..P3 (top left, bottom left, bottom right, top right), texture coordinates Uv, colours Top and Bottom.</summary>
    Quad,
    /// <summary>A UI rectangle of size Extra.xy in the element frame M, coloured Top.</summary>
    Rect,
    /// <summary>A picture: source rectangle Uv (x, y, w, h) into the destination P0 (x, y) P1 (w, h) of frame M.</summary>
    Picture,
    /// <summary>A nine-sliced picture: as a picture, with the borders Extra (left, top, right, bottom).</summary>
    Sliced,
    /// <summary>A run of glyphs: the list's codepoints A..A+B in font Ref (version Version) at P0 in frame M, size Extra.x, colour Top.</summary>
    Glyphs,
    /// <summary>
    /// An outlined label kept as one picture, drawn from the glyph runs up to its end: key Ref, frame M,
    /// size Extra.xy, alpha Extra.z, canvas scale Extra.w, rim colour Top and width Uv.x, shadow
    /// colour Bottom and offset P0.
    /// </summary>
    OutlinedBegin,
    OutlinedEnd,
    /// <summary>Clips what follows to the window rectangle P0 (top left) P1 (size); none for a zero size with A = 0.</summary>
    Clip,
}

/// <summary>Flags of a command.</summary>
[Flags]
public enum DrawFlags
{
    None = 0,
    /// <summary>The texture is shown at half its size or less (read from its mipmap levels).</summary>
    Minified = 1,
    /// <summary>Drawn blended whatever its texture holds (particles, translucent colours).</summary>
    Blended = 2,
    /// <summary>The host's own white texture instead of Ref.</summary>
    White = 4,
    /// <summary>The host's soft dot for particles instead of Ref.</summary>
    Spark = 8,
    /// <summary>Drawn with its texture mirrored left to right.</summary>
    Mirrored = 16,
}

/// <summary>
/// One drawing command: only plain numbers, so a frame's list is compared by its bytes. Objects
/// it names (a texture, a font) sit in the list's reference table by index, the codepoints of
/// its glyph runs in the list's own buffer.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawCommand
{
    public DrawOp Op;
    public DrawFlags Flags;
    public int Ref, Ref2;
    /// <summary>The version of Ref's contents when it was recorded (a texture's pixels, a font's glyphs).</summary>
    public int Version;
    public int A, B, C;
    public uint Top, Bottom;
    public Vector2 P0, P1, P2, P3;
    public Vector4 Uv, Extra;
    public Matrix3x2 M;
}

/// <summary>
/// A frame's picture as a list of commands, recorded without touching GL and then carried out.
/// Two frames whose lists hash alike show the same picture: the list is everything drawing
/// reads, so nothing read while drawing can be missed by the comparison. Reuses its storage.
/// </summary>
public sealed unsafe class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private object?[] refs = new object?[64];
    private int[] codepoints = new int[512];
    private int count, refCount, codepointCount;

    public int Count => count;

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);

    public ref DrawCommand this[int i] => ref commands[i];

    public object? RefAt(int index) => index < 0 ? null : refs[index];

    public void Clear()
    {
        Array.Clear(refs, 0, refCount);
        count = refCount = codepointCount = 0;
    }

    /// <summary>Copies a run of codepoints into the list; returns where it starts.</summary>
    public int AddCodepoints(ReadOnlySpan<int> run)
    {
        if (codepointCount + run.Length > codepoints.Length)
            Array.Resize(ref codepoints, Math.Max(codepoints.Length * 2, codepointCount + run.Length));
        run.CopyTo(codepoints.AsSpan(codepointCount));
        int start = codepointCount;
        codepointCount += run.Length;
        return start;
    }

    public ReadOnlySpan<int> CodepointsAt(int start, int length) => codepoints.AsSpan(start, length);

    /// <summary>Appends a zeroed command and returns it to be filled in.</summary>
    public ref DrawCommand Add(DrawOp op)
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref DrawCommand c = ref commands[count++];
        c = default;
        c.Op = op;
        c.Ref = c.Ref2 = -1;
        return ref c;
    }

    /// <summary>The index of an object in the reference table (-1 for none).</summary>
    public int Refer(object? o)
    {
        if (o is null) return -1;
        // Commands in a row mostly name the object the one before named.
        if (refCount > 0 && ReferenceEquals(refs[refCount - 1], o)) return refCount - 1;
        if (refCount == refs.Length) Array.Resize(ref refs, refs.Length * 2);
        refs[refCount] = o;
        return refCount++;
    }

    /// <summary>Makes this list a copy of <paramref name="other"/> (its storage is reused).</summary>
    public void CopyFrom(DrawList other)
    {
        Clear();
        if (commands.Length < other.count) commands = new DrawCommand[other.commands.Length];
        if (refs.Length < other.refCount) refs = new object?[other.refs.Length];
        if (codepoints.Length < other.codepointCount) codepoints = new int[other.codepoints.Length];
        Array.Copy(other.commands, commands, other.count);
        Array.Copy(other.refs, refs, other.refCount);
        Array.Copy(other.codepoints, codepoints, other.codepointCount);
        (count, refCount, codepointCount) = (other.count, other.refCount, other.codepointCount);
    }

    /// <summary>Whether command <paramref name="i"/> draws the same in both lists: its bytes, the objects it names, its codepoints.</summary>
    public bool SameCommand(DrawList other, int i)
    {
        fixed (DrawCommand* a = commands, b = other.commands)
        {
            ulong* x = (ulong*)(a + i), y = (ulong*)(b + i);
            for (int k = 0; k < sizeof(DrawCommand) / 8; k++)
                if (x[k] != y[k]) return false;
        }
        ref DrawCommand c = ref commands[i];
        if (!ReferenceEquals(RefAt(c.Ref), other.RefAt(c.Ref)) || !ReferenceEquals(RefAt(c.Ref2), other.RefAt(c.Ref2))) return false;
        return c.Op != DrawOp.Glyphs || codepoints.AsSpan(c.A, c.B).SequenceEqual(other.codepoints.AsSpan(c.A, c.B));
    }

    /// <summary>The hash of the whole list.</summary>
    public ulong Hash() => Hash(0, count);

    /// <summary>
    /// The hash of commands [from, to): their bytes, the identity of every object they name and
    /// the codepoints of every glyph run.
    /// </summary>
    public ulong Hash(int from, int to)
    {
        ulong h = 0x9E3779B97F4A7C15ul ^ (ulong)(to - from);
        // Word by word through a pointer (a command is 16 whole words): no generic span code for the first frame to compile.
        fixed (DrawCommand* start = commands)
        {
            ulong* w = (ulong*)(start + from), end = (ulong*)(start + to);
            for (; w < end; w++) h = Mix(h, *w);
        }
        for (int i = from; i < to; i++)
        {
            ref DrawCommand c = ref commands[i];
            if (c.Ref >= 0) h = Mix(h, Identity(refs[c.Ref]));
            if (c.Ref2 >= 0) h = Mix(h, Identity(refs[c.Ref2]));
            if (c.Op == DrawOp.Glyphs)
            {
                ReadOnlySpan<int> run = codepoints.AsSpan(c.A, c.B);
                for (int k = 0; k < run.Length; k++) h = Mix(h, (ulong)(uint)run[k]);
            }
        }
        return h;
    }

    private static ulong Identity(object? o) => o is null ? 0ul : (ulong)(uint)RuntimeHelpers.GetHashCode(o) | 0x1_0000_0000ul;

    // One round of a multiply-rotate mix per word: cheap, and any changed bit spreads.
    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v * 0xC2B2AE3D27D4EB4Ful;
        return BitOperations.RotateLeft(h, 31) * 0x9E3779B97F4A7C15ul;
    }

    public static uint Pack(Raylib_cs.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    public static Raylib_cs.Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
}
