using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;

namespace Flipora.Game.Screens;

/// <summary>The credits' decorative ball: falls under gravity, drifting and spinning, on game time.</summary>
public sealed class CreditsBall : Behaviour
{
    public float Gravity = 520f;
    public float MaxFallSpeed = 420f;
    public Vector2 StartVelocity = new(-26f, 0f);
    public float SpinDegreesPerUnit = 0.9f;

    public Vector2 Velocity;

    /// <summary>Starts a new fall from wherever the ball is now.</summary>
    public void Restart() => Velocity = StartVelocity;

    protected override void Awake() => Restart();

    protected override void Update()
    {
        var dt = GameTime.DeltaTime;
        Velocity.Y = MathF.Max(Velocity.Y - Gravity * dt, -MaxFallSpeed);
        var p = Transform.LocalPosition;
        var step = Velocity * dt;
        Transform.LocalPosition = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
        Transform.LocalAngle += step.Y * SpinDegreesPerUnit;
    }
}
