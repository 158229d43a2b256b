using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;
using Flipora.Game.Controls;
using Flipora.Game.Services;

namespace Flipora.Game.Table;

/// <summary>
/// The player's nudges of the table (left, up, right): each a short push felt by the ball and a small shake of the view. Too many
/// in a short time warn, then tilt the machine: the flippers die and the ball drains, as on a real table. Only the player's keys
/// nudge here; the stuck-ball guard frees a ball on its own and never counts.
/// </summary>
[RequiresComponent(typeof(ViewShake))]
public sealed class TableNudge : Behaviour
{
    /// <summary>The push given to the ball, applied once as the deflectors do (8 000 gives a ball of mass 1 about 160 units a second).</summary>
    public float NudgeForce = 8_000f;

    /// <summary>Seconds a nudge counts toward a tilt.</summary>
    public float Window = 6f;

    /// <summary>The nudge within the window that warns, and the one that tilts.</summary>
    public int WarningAt = 3;
    public int TiltAt = 5;

    /// <summary>Seconds between two nudges: a key held down is one nudge, and a rattle of taps is not a stronger push.</summary>
    public float MinInterval = 0.15f;

    public const string WarningText = "WARNING";
    public const string TiltText = "TILT";

    private readonly double[] _times = new double[16];
    private int _count;
    private double _last = float.NegativeInfinity;

    /// <summary>Nudges within the window now.</summary>
    public int RecentNudges => _count;

    protected override void ReadInput()
    {
        if (LevelEngine.IsPaused || LevelEngine.Instance is not { _isUpgradeMode: false, _canPlay: true } engine)
        {
            return;
        }
        var controls = Runtime.Services.Get<ActionMap>();
        if (controls.Pressed(GameAction.NudgeLeft))
        {
            Nudge(engine, -90);
        }
        else if (controls.Pressed(GameAction.NudgeUp))
        {
            Nudge(engine, 180);
        }
        else if (controls.Pressed(GameAction.NudgeRight))
        {
            Nudge(engine, 90);
        }
    }

    /// <summary>Nudges the table toward the angle (the deflectors' convention: 180 up, 90 right, -90 left).</summary>
    public void Nudge(LevelEngine engine, float angle)
    {
        var now = GameTime.Time;
        if (engine.IsTilted || now - _last < MinInterval)
        {
            return;
        }
        _last = now;
        Forget(now);
        _times[_count++] = now;
        var direction = BallKick.Direction(angle);
        if (engine._isBallStarted && engine._activeBallRigidBody is { } ball && !ball.IsNullOrDestroyed() && !ball.IsKinematic)
        {
            BallKick.Apply(ball, direction * NudgeForce);
        }
        GetComponent<ViewShake>()!.Shake(direction, 6f, 0.18f);
        Sounds.Play(Sounds.Nudge);
        if (_count >= TiltAt)
        {
            _count = 0;
            engine.Tilt();
        }
        else if (_count >= WarningAt)
        {
            engine.ShowMessage(WarningText);
        }
    }

    /// <summary>A new ball starts with a clean slate.</summary>
    public void Clear() => _count = 0;

    private void Forget(double now)
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            if (now - _times[i] < Window)
            {
                _times[kept++] = _times[i];
            }
        }
        _count = Math.Min(kept, _times.Length - 1);
    }
}
