namespace Gapwalker.Engine;

/// <summary>
/// A button that is the pointer in play and the press of the focused control in menus (Space,
/// a gamepad's south button). Where a press goes is decided when it begins: one begun in play
/// holds the pointer (the stick grows) until it is let go, even if a screen opens meanwhile; one
/// begun while a menu is up presses the focused control and never reaches the pointer.
/// </summary>
public sealed class ActivateButton(Action press, Action release)
{
    private bool down;

    /// <summary>Whether the button is down and holding the pointer.</summary>
    public bool HoldsPointer { get; private set; }

    /// <summary>Reports the button's state; a press and a release in one call pair are both passed on.</summary>
    public void Set(bool isDown)
    {
        if (isDown == down) return;
        down = isDown;
        if (isDown)
        {
            World world = World.Current;
            if (FocusNavigator.TakesActivate(world)) world.Keys.Press(UiKey.Activate);
            else
            {
                HoldsPointer = true;
                press();
            }
        }
        else if (HoldsPointer)
        {
            HoldsPointer = false;
            release();
        }
    }
}
