/*
 * Shoots balls at a thin edge wall and at a resting flipper, at several speeds, and checks that
 * they are stopped instead of skipping through between steps. Each test samples the ball's height
 * after every frame and keeps the lowest value, so a brief pass shows even if the ball comes back.
 * A ContactLog on the obstacle then confirms that the hit was reported once.
 */
using System.Numerics;
using Flipora.Engine.Hosting;
using Flipora.Engine.Physics;

namespace Flipora.Engine.Tests.Physics;

public class TunnelingTests
{
    [Theory]
    [InlineData(1000f)]
    [InlineData(3000f)]
    [InlineData(12000f)]
    public void Fast_ball_does_not_pass_a_thin_edge_wall(float speed)
    {
        using var scene = new PhysicsScene(Vector2.Zero);
        var wall = PhysicsScene.Edge("Wall", new(-400, -200), new(400, -200));
        var log = wall.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new(0, 0), radius: 12f);
        ball.GetComponent<CircleCollider2D>()!.Bounciness = 0.5f;
        // At 12000 units per second the ball covers the 200 units down to the wall in 1/60 s.
        ball.Velocity = new Vector2(speed * 0.2f, -speed);

        var lowest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            FrameLoop.RunFrame(PhysicsScene.Frame);
            lowest = MathF.Min(lowest, ball.Position.Y);
        }

        // A ball of radius 12 touching the wall has its centre at -188, so the limit of -190
        // allows 2 units of overlap.
        Assert.True(lowest > -200f + 10f, $"ball reached y = {lowest}");
        Assert.True(ball.Velocity.Y > 0, "ball bounced back");
        Assert.Equal(1, log.Count("enter"));
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(4000f)]
    public void Fast_ball_does_not_pass_a_resting_flipper(float speed)
    {
        using var scene = new PhysicsScene();
        var flipper = PhysicsScene.Flipper(new(-40, -300), FlipperTests.FlipperMass);
        var log = flipper.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new(20, 100), radius: 12f);
        ball.Velocity = new Vector2(0, -speed);

        // The ball is stopped and slides off along the flipper; while it is over the flipper it must stay above it.
        var lowest = float.MaxValue;
        for (var i = 0; i < 30; i++)
        {
            FrameLoop.RunFrame(PhysicsScene.Frame);
            if (ball.Position.X < 50f)
            {
                lowest = MathF.Min(lowest, ball.Position.Y);
            }
        }

        Assert.True(lowest > -300f, $"ball reached y = {lowest}");
        Assert.Equal(1, log.Count("enter"));
    }
}
