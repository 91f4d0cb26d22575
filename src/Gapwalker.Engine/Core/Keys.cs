namespace Gapwalker.Engine;

/// <summary>
/// The keys the UI answers to: back (Escape on a desktop), confirm (Enter), the four
/// directions and next/previous (Tab, Shift+Tab) that move the focus, and activate (Space, a
/// gamepad's south button while a menu is up) that presses the focused control, and pause
/// (Escape, a gamepad's Start) that play answers to.
/// </summary>
public enum UiKey { Back, Confirm, Up, Down, Left, Right, Next, Previous, Activate, Pause }

/// <summary>
/// Presses of the UI keys. The host reports them as they happen; the world samples them once
/// at the start of each frame, like the pointer, so a press between two frames is seen once.
/// The host also reports whether a pressing key is down (<see cref="Held"/>) and whether the
/// window is away (<see cref="Away"/>): both are part of what a frame samples, so a replay of
/// the sampled input pauses where the run paused.
/// </summary>
public sealed class KeyInput
{
    private const int Count = (int)UiKey.Pause + 1;
    private readonly int[] presses = new int[Count];
    private readonly bool[] pressed = new bool[Count];

    private bool held;
    private bool away;

    public void Press(UiKey key) => presses[(int)key]++;

    /// <summary>The host: whether Space, Enter, Escape or a pad's face or Start button is down now.</summary>
    public void ReportHeld(bool down) => held = down;

    /// <summary>The host: whether the window has lost the focus or is minimised.</summary>
    public void ReportAway(bool isAway) => away = isAway;

    /// <summary>A pressing key (or pad button) is down, as of this frame.</summary>
    public bool Held { get; private set; }

    /// <summary>The window is away (not focused, or minimised), as of this frame.</summary>
    public bool Away { get; private set; }

    /// <summary>The window went away on this frame.</summary>
    public bool WentAway { get; private set; }

    /// <summary>In <see cref="SampledMask"/> beside the keys: a pressing key is held, the window is away.</summary>
    public const int HeldBit = 1 << 16, AwayBit = 1 << 17;
    /// <summary>A recorder's bit for the pointer's press coming from a key (<see cref="PointerDevice.Keys"/>).</summary>
    public const int PointerByKeyBit = 1 << 18;
    /// <summary>Every bit a recorded frame may carry.</summary>
    public const int RecordedBits = (1 << Count) - 1 | HeldBit | AwayBit | PointerByKeyBit;

    /// <summary>
    /// The keys pressed this frame as bits (1 &lt;&lt; key), as sampled, before any was consumed,
    /// with <see cref="HeldBit"/> and <see cref="AwayBit"/>.
    /// </summary>
    public int SampledMask { get; private set; }

    /// <summary>Puts a recorded frame's presses in (bits as <see cref="SampledMask"/>), in place of the host's.</summary>
    public void Supply(int mask)
    {
        for (int i = 0; i < presses.Length; i++) presses[i] = (mask >> i) & 1;
        held = (mask & HeldBit) != 0;
        away = (mask & AwayBit) != 0;
    }

    public bool PressedThisFrame(UiKey key) => pressed[(int)key];

    /// <summary>Whether any key was pressed this frame.</summary>
    public bool AnyPressed { get; private set; }

    /// <summary>Takes a press out of this frame, so a later reader does not act on it again.</summary>
    public void Consume(UiKey key) => pressed[(int)key] = false;

    internal void Sample()
    {
        WentAway = away && !Away;
        Away = away;
        Held = held;
        int mask = 0;
        for (int i = 0; i < presses.Length; i++)
        {
            pressed[i] = presses[i] > 0;
            if (pressed[i]) mask |= 1 << i;
            presses[i] = 0;
        }
        AnyPressed = mask != 0;
        SampledMask = mask | (Held ? HeldBit : 0) | (Away ? AwayBit : 0);
    }
}
