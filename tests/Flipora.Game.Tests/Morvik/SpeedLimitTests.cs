using Flipora.Engine.Physics;

namespace Flipora.Game.Tests.Morvik;

/// <summary>The ball's speed limit of 1,000 units a second, held after every physics step of a whole game on table 1.</summary>
public sealed class SpeedLimitTests
{
    [Fact]
    public void NoPhysicsStepOfAPlayedGameLeavesTheBallFasterThanTheLimit()
    {
        using var table = new MorvikTable(seed: 2);
        table.OwnEveryUpgrade();
        var engine = table.Engine;
        var steps = 0;
        var atTheLimit = 0;
        var fastest = 0f;
        // Subscribed after the table's own clamp, so each check sees the speed the next step starts from.
        void Check(float step)
        {
            if (engine._activeBallRigidBody is not { IsDestroyed: false } ball)
            {
                return;
            }
            var speed = ball.Velocity.Length();
            steps++;
            atTheLimit += speed > 995f ? 1 : 0;
            fastest = MathF.Max(fastest, speed);
        }
        var world = PhysicsWorld.Current!;
        world.AfterStep += Check;
        var bot = new FlipperBot(2);
        var host = table.Scene.Host;
        for (var frame = 0; frame < 60 * 600 && engine._canPlay; frame++)
        {
            bot.Decide(engine, host.FrameTime);
            host.Step();
        }
        bot.Release();
        world.AfterStep -= Check;

        Assert.False(engine._canPlay, "the game did not end within 10 minutes");
        Assert.True(fastest <= 1000.01f, $"the ball moved at {fastest} after a step");
        // The full pulls and the upgraded kickers reach the limit, so the clamp was at work.
        Assert.True(atTheLimit > 0, $"the ball never reached the limit in {steps} steps");
    }
}
