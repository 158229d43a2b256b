/*
 * Supplies the base flipper's input and torque steps with the left key, a positive sign and this
 * side's own flags.
 */
using Flipora.Game.Controls;

namespace Flipora.Game.Table;

public sealed class FlipperScriptLeft : FlipperScript
{
    public bool LeftDown;
    public bool LeftTouch;

    protected override float Direction => 1f;

    protected override GameAction Action => GameAction.LeftFlipper;

    /// <summary>
    /// A touch at exactly x = 0 counts as left, so it never raises both flippers.
    /// </summary>
    protected override bool IsOnMySide(float worldX) => worldX <= 0;

    protected override bool Down { get => LeftDown; set => LeftDown = value; }

    protected override bool TouchOnMySide { set => LeftTouch = value; }
}
