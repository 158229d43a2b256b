using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;

namespace Flipora.Game.Table;

/// <summary>Clamps the ball in play to <see cref="LevelEngine.SpeedLimit"/> after every physics step, so no kick sends it through a wall.</summary>
public sealed class BallSpeedLimit
{
    private readonly Action<float> _limit;
    private readonly LevelEngine _engine;
    private PhysicsWorld? _world;

    public BallSpeedLimit(LevelEngine engine)
    {
        _engine = engine;
        _limit = Limit;
    }

    /// <summary>Starts clamping in the current world; a scene without physics has nothing to clamp.</summary>
    public void Attach()
    {
        _world = PhysicsWorld.Current;
        if (_world is not null)
        {
            _world.AfterStep += _limit;
        }
    }

    public void Detach()
    {
        if (_world is not null)
        {
            _world.AfterStep -= _limit;
            _world = null;
        }
    }

    private void Limit(float step)
    {
        if (_engine._activeBallRigidBody is not { } body || body.IsNullOrDestroyed())
        {
            return;
        }
        var v = body.Velocity;
        if (v.LengthSquared() > LevelEngine.SpeedLimit * LevelEngine.SpeedLimit)
        {
            body.Velocity = Vector2.Normalize(v) * LevelEngine.SpeedLimit;
        }
    }
}
