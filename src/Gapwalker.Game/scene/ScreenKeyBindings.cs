using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Which control of each screen the back key (Escape) and the confirm key (Enter) press, as
/// <see cref="ScreenTable"/> names them: a popup's close, the revive screen's close, the
/// game-over screen's home and replay, a shop's back, the home screen's start. Screens with
/// neither take no key. The same screens take the keyboard and gamepad focus, shown by a gold
/// ring in the coin counters' colour.
/// </summary>
public static class ScreenKeyBindings
{
    /// <summary>Binds the keys of each row to the screen its layout built (same order).</summary>
    public static void Wire(IReadOnlyList<ScreenRow> rows, IReadOnlyList<Component> screens)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            GameObject? back = rows[i].BackOf(screens[i]), confirm = rows[i].ConfirmOf(screens[i]);
            if (back is null && confirm is null) continue;
            screens[i].GameObject.AddComponent(new ScreenKeys { Back = back, Confirm = confirm });
        }

        FocusNavigator focus = FocusNavigator.Ensure(World.Current);
        focus.RingColor = ScreenKit.Gold;
        focus.RingWidth = 10f;
        focus.RingGap = 12f;
    }
}
