using System.Globalization;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;

namespace Flipora.Game.Table;

/// <summary>
/// Frees a ball that has come to rest somewhere on the playfield (wedged between a bumper and a wall, lying on a ledge):
/// after a few seconds without moving it is kicked up, as a deflector kicks a ball resting on it. A ball in the plunger
/// lane, a ball held by a hole or the arrows (its body is kinematic then) and a ball cradled on a raised flipper are left alone.
/// </summary>
public sealed class StuckBallGuard : Behaviour
{
    /// <summary>Seconds of game time a ball may rest before it is kicked.</summary>
    public float StuckTime = 3f;

    /// <summary>A ball that stays within this distance (units) of where it came to rest counts as resting.</summary>
    public float RestRadius = 3f;

    /// <summary>The kick's force, applied once as the deflectors do (25 000 gives a ball of mass 1 about 500 units per second).</summary>
    public float NudgeForce = 25_000f;

    /// <summary>Kick direction in degrees (the deflectors' convention: 180 is straight up) and the random spread around it.</summary>
    public float NudgeAngle = 180f;
    public float NudgeSpread = 45f;

    private readonly List<FlipperScriptLeft> _leftFlippers = new(1);
    private readonly List<FlipperScriptRight> _rightFlippers = new(1);
    private Vector2 _restPosition;
    private float _restTime;
    private GameObject? _watched;

    /// <summary>Seconds the current ball has been resting.</summary>
    public float RestTime => _restTime;

    protected override void Start()
    {
        var root = Transform.Root.GameObject;
        root.GetComponentsInChildren(_leftFlippers, includeInactive: true);
        root.GetComponentsInChildren(_rightFlippers, includeInactive: true);
    }

    protected override void FixedUpdate()
    {
        var engine = LevelEngine.Instance;
        var ball = engine?._activeBallRigidBody;
        if (engine is null || ball is null || ball.IsNullOrDestroyed() || engine._isUpgradeMode || !engine._isBallStarted
            || ball.IsKinematic || AnyFlipperHeld())
        {
            _restTime = 0;
            _watched = null;
            return;
        }
        var position = ball.Position;
        if (_watched != engine._activeBall || Vector2.DistanceSquared(position, _restPosition) > RestRadius * RestRadius)
        {
            _watched = engine._activeBall;
            _restPosition = position;
            _restTime = 0;
            return;
        }
        _restTime += GameTime.FixedDeltaTime;
        if (_restTime < StuckTime)
        {
            return;
        }
        var angle = NudgeAngle + Runtime.Random.Range(-NudgeSpread, NudgeSpread);
        ball.Velocity = Vector2.Zero;
        BallKick.Apply(ball, BallKick.Direction(angle) * NudgeForce);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"ball nudged free at ({position.X:0.#}, {position.Y:0.#})"));
        _restTime = 0;
    }

    private bool AnyFlipperHeld()
    {
        for (var i = 0; i < _leftFlippers.Count; i++)
        {
            if (_leftFlippers[i].LeftDown)
            {
                return true;
            }
        }
        for (var i = 0; i < _rightFlippers.Count; i++)
        {
            if (_rightFlippers[i].RightDown)
            {
                return true;
            }
        }
        return false;
    }
}
