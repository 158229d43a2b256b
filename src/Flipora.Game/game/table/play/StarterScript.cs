using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Controls;
using Flipora.Game.Services;

namespace Flipora.Game.Table;

/// <summary>The plunger: pulled by any touch or the down key while the ball is in the lane, released to strike it.</summary>
public sealed class StarterScript : Behaviour
{
    public const float Travel = 50f;
    public const float PullSpeed = 40f;
    public const float PushFactor = 50f;

    /// <summary>A jump of the target longer than this is a stroke (a release); shorter moves are the pull, followed exactly.</summary>
    public const float StrokeThreshold = 2f;

    public Vector2 StartPosition;
    public Vector2 EndPosition;
    public Vector2 CurrentPosition;
    public bool DownTouch;
    public bool _isStarting;

    private Rigidbody2D? _piston;
    private float _strokeSpeed;

    protected override void Awake() => _piston = GetComponentInChildren<Rigidbody2D>(includeInactive: true);

    protected override void Start()
    {
        StartPosition = _piston?.Position ?? new Vector2(Transform.Position.X, Transform.Position.Y);
        EndPosition = new Vector2(StartPosition.X, StartPosition.Y - Travel);
        CurrentPosition = StartPosition;
    }

    /// <summary>Read before the frame's physics steps, so the pull and the release act on the piston in the same frame.</summary>
    protected override void ReadInput()
    {
        var engine = LevelEngine.Instance;
        if (engine is null || engine._isBallStarted || engine._isUpgradeMode || !engine._canPlay)
        {
            DownTouch = false;
            return;
        }
        if (LevelEngine.IsPaused)
        {
            // Under a popup the plunger keys and touches are the popup's: the pull neither starts nor sounds, nor is it let go.
            return;
        }
        DownTouch = AnyTouchHeld();
        if (Runtime.Services.Get<ActionMap>().Held(GameAction.Plunger) || DownTouch)
        {
            if (!_isStarting)
            {
                Sounds.Play(Sounds.StartovacStart);
            }
            _isStarting = true;
            CurrentPosition.Y -= PullSpeed * GameTime.DeltaTime;
            if (CurrentPosition.Y <= EndPosition.Y)
            {
                CurrentPosition = EndPosition;
            }
            return;
        }
        if (_isStarting)
        {
            Sounds.Play(Sounds.StartovacEnd);
            _isStarting = false;
        }
        CurrentPosition = StartPosition;
    }

    /// <summary>
    /// Drives the piston towards its target as if the physics ran at the reference step: a jump of the target (the release) is
    /// covered at one speed in 0.02 s, so the strike grows with the pull (50 units a second per unit pulled) whatever the step;
    /// the slow pull is followed exactly.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (_piston is null)
        {
            return;
        }
        var position = _piston.Position;
        var delta = CurrentPosition - position;
        var distance = delta.Length();
        var step = GameTime.FixedDeltaTime;
        if (distance > StrokeThreshold && _strokeSpeed == 0)
        {
            _strokeSpeed = distance / PhysicsWorld.ForceReferenceStep;
        }
        var reach = _strokeSpeed > 0 ? _strokeSpeed * step : distance;
        if (distance <= reach)
        {
            _strokeSpeed = 0;
            _piston.MovePosition(CurrentPosition);
            return;
        }
        _piston.MovePosition(position + delta / distance * reach);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var engine = LevelEngine.Instance;
        var other = collision.GameObject;
        if (engine is not null && other == engine._activeBall)
        {
            engine._isBallStarted = false;
            other.GetComponent<BallScript>()!.PartcleSystemShadow?.SetActive(true);
            return;
        }
        if (collision.Rigidbody is { } body)
        {
            var d = other.Transform.LocalPosition - Transform.LocalPosition;
            var length = d.Length();
            body.AddForce(new Vector2(d.X, d.Y) * length * PushFactor);
        }
    }

    private static bool AnyTouchHeld()
    {
        for (var i = 0; i < InputState.TouchCount; i++)
        {
            var touch = InputState.GetTouch(i);
            // A touch on a control of the interface (the pause button) does not pull the plunger.
            if (touch.Phase != TouchPhase.Ended && UIEventSystem.Current?.IsTouchOnUI(touch.FingerId) != true)
            {
                return true;
            }
        }
        return false;
    }
}
