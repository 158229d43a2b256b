/*
 * Supplies the base flipper's input and torque steps with the right key and this side's own flags.
 */
using Flipora.Game.Controls;

namespace Flipora.Game.Table;

public sealed class FlipperScriptRight : FlipperScript
{
    public bool RightDown;
    public bool RightTouch;

    /// <summary>
    /// Held, the base applies -1 * 10,000,000; released, it negates this to +10,000,000.
    /// </summary>
    protected override float Direction => -1f;

    protected override GameAction Action => GameAction.RightFlipper;

    protected override bool IsOnMySide(float worldX) => worldX > 0;

    protected override bool Down { get => RightDown; set => RightDown = value; }

    protected override bool TouchOnMySide { set => RightTouch = value; }
}
