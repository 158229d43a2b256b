using Flipora.Engine.Core;
using Flipora.Engine.Physics;

namespace Flipora.Game.Table;

/// <summary>
/// The one-way gate over the plunger lane's exit: open while the ball is in the lane, it closes once the launched ball is wholly
/// above it, so a ball that comes back down rolls off its slope into play instead of falling back onto the plunger.
/// </summary>
public sealed class LaneGate : Behaviour
{
    /// <summary>How far above the gate's centre the ball's centre must be before it closes (the ball's radius and a margin).</summary>
    public float Clearance = 18f;

    private Collider2D? _collider;

    /// <summary>Whether the gate is shut.</summary>
    public bool IsClosed => _collider is { Enabled: true };

    protected override void Awake()
    {
        _collider = GetComponent<Collider2D>();
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (_collider is null)
        {
            return;
        }
        var engine = LevelEngine.Instance;
        var ball = engine?._activeBallRigidBody;
        var inPlay = engine is { _isBallStarted: true, _isUpgradeMode: false } && ball is not null && !ball.IsNullOrDestroyed();
        // Once shut it stays shut for the ball's life: the ball can come back down past the height but not through.
        var closed = inPlay && (_collider.Enabled || ball!.Position.Y > Transform.Position.Y + Clearance);
        if (closed != _collider.Enabled)
        {
            _collider.Enabled = closed;
        }
    }
}
