using Flipora.Engine.Input;

namespace Flipora.Game.Tests.Morvik;

/// <summary>How hard table 1's plunger strikes: the launch grows with the pull up to the ball's speed limit, and a short pull falls back.</summary>
public sealed class PlungerStrengthTests
{
    // The piston covers its pull in 0.02 s on release, so the ball leaves it at about 50 units a second per unit pulled (the pull
    // runs at 40 units a second); from a pull of about 0.4 s on the ball's speed limit of 1,000 holds it.
    [Theory]
    [InlineData(0.1f, 240f, 285f, false)]
    [InlineData(0.2f, 480f, 545f, false)]
    [InlineData(0.3f, 720f, 800f, false)]
    [InlineData(0.5f, 960f, 1000f, true)]
    [InlineData(1.3f, 960f, 1000f, true)]
    public void TheBallLeavesThePlungerFasterTheLongerThePullUpToTheSpeedLimit(float pull, float slowest, float fastest, bool leavesLane)
    {
        using var table = new MorvikTable();
        var scene = table.Scene;
        // The served ball settles on the plunger first.
        scene.Host.StepSeconds(1f);
        var ball = scene.Ball!;

        scene.Hold(Key.Down, pull);
        var top = 0f;
        for (var i = 0; i < 30; i++)
        {
            scene.Host.Step();
            top = MathF.Max(top, ball.Velocity.Length());
        }

        Assert.InRange(top, slowest, fastest);
        Assert.Equal(leavesLane, scene.Host.StepUntil(() => scene.Engine._isBallStarted, 3f));
        if (!leavesLane)
        {
            // Fallen back onto the plunger, the ball is launched by the next full pull.
            Assert.True(scene.Launch(1.3f), $"the ball at {ball.Position} was not launched after a short pull");
        }
    }
}
