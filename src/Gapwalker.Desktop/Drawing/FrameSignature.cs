using Gapwalker.Engine;

namespace Gapwalker.Desktop;

/// <summary>
/// Records a frame's picture as a draw list (the cameras' part, then the canvases') without
/// touching GL, and folds it into one number. Two frames with the same number show the same
/// picture, so the second need not be drawn: the number is made from the very commands the
/// window then carries out, not from a second reading of the world.
/// </summary>
public sealed class FrameSignature
{
    private readonly SceneRecorder scene = new();
    private readonly CanvasRecorder canvas = new();

    /// <summary>The last frame recorded.</summary>
    public DrawList List { get; } = new();

    /// <summary>Where the canvases' commands start in <see cref="List"/>.</summary>
    public int CanvasStart { get; private set; }

    /// <summary>The size of a texture that does not say it (a file not yet read).</summary>
    internal Func<Engine.Texture, (int Width, int Height)>? SizeOf
    {
        get => scene.SizeOf;
        set => scene.SizeOf = value;
    }

    /// <summary>Records what the world shows now in a window of this size and returns its signature.</summary>
    public ulong Of(World world, PixelRect area, int windowWidth, int windowHeight)
    {
        List.Clear();
        scene.Record(world, area, windowWidth, windowHeight, List);
        CanvasStart = List.Count;
        canvas.Record(world, area.X, area.Y, area.Height, List);
        return List.Hash();
    }
}
