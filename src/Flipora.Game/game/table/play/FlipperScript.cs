using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Controls;
using Flipora.Game.Services;

namespace Flipora.Game.Table;

/// <summary>
/// A torque-driven flipper: held, it swings up against its upper stop; released, the resting torque holds it on the lower stop.
/// The two sides differ only in key, screen half and the sign of the torque.
/// </summary>
public abstract class FlipperScript : Behaviour
{
    public const float Torque = 10_000_000f;

    private Rigidbody2D? _body;

    /// <summary>+1 for the left flipper (counter-clockwise up), -1 for the right.</summary>
    protected abstract float Direction { get; }

    /// <summary>The action that raises this flipper.</summary>
    protected abstract GameAction Action { get; }

    protected abstract bool IsOnMySide(float worldX);

    protected abstract bool Down { get; set; }

    protected abstract bool TouchOnMySide { set; }

    protected override void Awake() => _body = GetComponentInChildren<Rigidbody2D>(includeInactive: true);

    /// <summary>Read before the frame's physics steps, so the first step after a press already swings the flipper.</summary>
    protected override void ReadInput()
    {
        if (LevelEngine.IsPaused)
        {
            // Keys pressed under a popup (the card game's guesses) neither swing the flipper nor sound it.
            return;
        }
        var engine = LevelEngine.Instance;
        if (engine is { _isBallStarted: true, _isUpgradeMode: false, _canPlay: true, IsTilted: false })
        {
            var touch = AnyTouchOnMySide();
            TouchOnMySide = touch;
            if (Runtime.Services.Get<ActionMap>().Held(Action) || touch)
            {
                if (Down)
                {
                    return;
                }
                Sounds.Play(Sounds.Fliper);
                Down = true;
                return;
            }
        }
        Down = false;
    }

    /// <summary>
    /// The torque acts on every step: the held torque swings the flipper up, the resting torque holds it down. A torque given in
    /// the frame's update reaches only the next of the frame's several steps, too little to hold the flipper down against a ball.
    /// </summary>
    protected override void FixedUpdate() => _body?.AddTorque((Down ? Direction : -Direction) * Torque);

    private bool AnyTouchOnMySide()
    {
        var camera = Camera.Main;
        for (var i = 0; i < InputState.TouchCount; i++)
        {
            var touch = InputState.GetTouch(i);
            // A touch on a control of the interface (the pause button) is not a touch on the table.
            if (touch.Phase == TouchPhase.Ended || UIEventSystem.Current?.IsTouchOnUI(touch.FingerId) == true)
            {
                continue;
            }
            var world = camera is null ? touch.Position : camera.ScreenToWorldPoint(touch.Position);
            if (IsOnMySide(world.X))
            {
                return true;
            }
        }
        return false;
    }
}
