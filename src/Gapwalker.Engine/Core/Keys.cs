namespace Gapwalker.Engine;

/// <summary>The two keys the UI answers to: back (Escape on a desktop) and confirm (Enter).</summary>
public enum UiKey { Back, Confirm }

/// <summary>
/// Presses of the UI keys. The host reports them as they happen; the world samples them once
/// at the start of each frame, like the pointer, so a press between two frames is seen once.
/// </summary>
public sealed class KeyInput
{
    private readonly int[] presses = new int[2];
    private readonly bool[] pressed = new bool[2];

    public void Press(UiKey key) => presses[(int)key]++;

    public bool PressedThisFrame(UiKey key) => pressed[(int)key];

    internal void Sample()
    {
        for (int i = 0; i < presses.Length; i++)
        {
            pressed[i] = presses[i] > 0;
            presses[i] = 0;
        }
    }
}
