using Flipora.Game.Table;
using Flipora.Engine.Rendering;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Morvik;

/// <summary>Table 1 in play: the launch, the bridge, balls left alone and a short game played by a bot.</summary>
public sealed class MorvikPlayTests
{
    /// <summary>
    /// The lower end of the bridge, from which a ball's climb is measured along Up.
    /// </summary>
    private static readonly Vector2 Mouth = new(-75, -45);
    /// <summary>
    /// Unit vector up the bridge, about (-0.22, 0.98). The full run of (-75, 330) from Mouth ends
    /// at (-150, 285), and 285 is the height that shots over the top must pass.
    /// </summary>
    private static readonly Vector2 Up = Vector2.Normalize(new Vector2(-75, 330));

    /// <summary>
    /// The bounds are strict, so a ball exactly on an edge counts as off the table.
    /// </summary>
    private static bool OnTable(Vector2 p) => p.X is > -236 and < 236 && p.Y is > -445 and < 420;

    [Fact]
    public void ALaunchedBallLeavesTheLaneForThePlayfield()
    {
        using var table = new MorvikTable();
        Assert.True(table.Scene.Launch());
        Assert.True(table.Scene.Host.StepUntil(() => table.Scene.Ball!.Position is { X: < 185, Y: > -200 }, 2f), $"ball at {table.Scene.Ball!.Position}");
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.1f, false)]
    [InlineData(1.3f, false)]
    [InlineData(1.0f, true)]
    [InlineData(1.3f, true)]
    public void ABallLeftAloneDrainsWithoutBeingCaughtAnywhere(float pull, bool allUpgrades)
    {
        using var table = new MorvikTable();
        if (allUpgrades)
        {
            table.OwnEveryUpgrade();
        }
        var left = true;
        // A ball lost within the ball save comes back to the plunger once, and is launched again the same way.
        for (var serve = 0; serve < 2 && table.Engine.BallsServed == 1; serve++)
        {
            // A lost ball is replaced by another object, so a change of _activeBall is what ends
            // the wait below.
            var first = table.Engine._activeBall;
            Assert.True(table.Scene.Launch(pull));
            Assert.True(table.Scene.Host.StepUntil(() =>
            {
                // Once the active ball has changed, the left side of || is true and Scene.Ball is
                // not read, so the next ball, or none, is not judged. With &=, one position off
                // the table keeps the flag false for the rest of the run.
                left &= table.Engine._activeBall != first || OnTable(table.Scene.Ball!.Position);
                return table.Engine._activeBall != first;
            }, 180f), $"ball still at {table.Scene.Ball?.Position}");
        }
        Assert.Equal(2, table.Engine.BallsServed);
        Assert.True(left, "the ball left the table");
        Assert.Empty(table.Nudges);
        Assert.Equal(0, table.Engine._livesCount);
    }

    /// <summary>Shots along the bridge (speed, offset to its right, turn to the left in degrees): the starfish send most back down.</summary>
    [Theory]
    [InlineData(800f, -30f, 0f, true)]
    [InlineData(700f, -30f, 10f, true)]
    [InlineData(1000f, 0f, 0f, false)]
    [InlineData(450f, 0f, 0f, false)]
    public void ABallShotUpTheBridgeRidesItAndComesOffAtTheTopOrBackOutOfTheMouth(float speed, float offset, float turn, bool overTheTop)
    {
        using var table = new MorvikTable();
        var inUse = table.Find("Bridge/InUse");
        var ball = table.Scene.Ball!;
        // Up turned a quarter clockwise, so a negative offset starts the ball to the left of the
        // line through Mouth.
        var right = new Vector2(Up.Y, -Up.X);
        // The ball starts 30 units short of the mouth and has to enter the bridge by itself. A
        // positive turn is counter-clockwise with Y up, so 10 degrees aims it further left.
        Throw(table, Mouth - Up * 30 + right * offset, Vector2.Transform(Up, Matrix3x2.CreateRotation(turn * MathF.PI / 180)) * speed);
        var picture = ball.GameObject.GetComponent<BallScript>()!.Image!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(4, picture.SortingOrder);
        Assert.True(table.Scene.Host.StepUntil(() => inUse.ActiveSelf, 0.5f), "the bridge did not go into use");
        Assert.Equal(8, ball.GameObject.Layer);
        Assert.Equal(12, picture.SortingOrder);
        var highest = 0f;
        Assert.True(table.Scene.Host.StepUntil(() =>
        {
            // The dot product with a unit vector gives the distance climbed, whatever the sideways
            // drift. The peak is sampled on the way because a ball that rolls back ends below the
            // mouth.
            highest = Math.Max(highest, Vector2.Dot(ball.Position - Mouth, Up));
            return !inUse.ActiveSelf;
        }, 8f), $"still on the bridge at {ball.Position}");
        Assert.Equal(0, ball.GameObject.Layer);
        Assert.Equal(4, picture.SortingOrder);
        if (overTheTop)
        {
            Assert.True(ball.Position.Y > 285, $"came off at {ball.Position}");
        }
        else
        {
            Assert.True(highest > 60 && ball.Position.Y < -45, $"came off at {ball.Position}, {highest:0} up the bridge");
        }
    }

    [Fact]
    public void ABallBeneathTheBridgePassesUnderItsRailsAndStarfish()
    {
        using var table = new MorvikTable();
        var ball = table.Scene.Ball!;
        // Straight through the second starfish's place and both rails.
        Throw(table, new Vector2(-215, 153), new Vector2(800, 0));
        // The 170 units from -215 to -45 take about 0.21 s at 800 units a second, which leaves
        // room within the limit; the speed check then catches a ball that grazed something.
        Assert.True(table.Scene.Host.StepUntil(() => ball.Position.X > -45, 0.5f), $"ball at {ball.Position}");
        Assert.True(ball.Velocity.X > 700, $"ball slowed to {ball.Velocity}");
        Assert.Equal(0, ball.GameObject.Layer);
        Assert.False(table.Find("Bridge/InUse").ActiveSelf);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    // Seed 3 without upgrades now plays a fair game that never rides the bridge, since the lane's gate and the corner
    // trampoline send the launch into the bumpers.
    [InlineData(8, false)]
    [InlineData(4, true)]
    // Seed 5 with every upgrade drains both balls past the flippers almost at once at the 1 kHz rate: a fair game, but not
    // one that shows flips and a bridge ride.
    // Seed 6 with every upgrade, since the wallet is placed with the scene as the game places it, plays a game that never
    // rides the bridge.
    [InlineData(9, true)]
    [InlineData(7, true)]
    public void ABotPlaysAWholeGameOfTwoBalls(int seed, bool allUpgrades)
    {
        using var table = new MorvikTable(seed: seed);
        if (allUpgrades)
        {
            table.OwnEveryUpgrade();
            Assert.True(table.Find("Elements/GulickaHore3/GulickaHore3Stav5").ActiveSelf);
        }
        var bot = new FlipperBot(seed);
        var host = table.Scene.Host;
        var balls = new HashSet<GameObject>();
        var rides = 0;
        var inUse = table.Find("Bridge/InUse");
        var riding = false;
        var escaped = new List<Vector2>();
        // At most 54,000 frames, 15 minutes at 60 a second. A game still running then fails the
        // popup check below.
        for (var frame = 0; frame < 60 * 900 && table.Engine._canPlay; frame++)
        {
            bot.Decide(table.Engine, host.FrameTime);
            host.Step();
            if (table.Engine._activeBall is { IsDestroyed: false } ball)
            {
                balls.Add(ball);
                var p = table.Scene.Ball!.Position;
                if (!OnTable(p))
                {
                    escaped.Add(p);
                }
            }
            // Only a change from inactive to active counts, so a ride of many frames adds one.
            // Updating riding before this line would leave the count at zero.
            rides += !riding && inUse.ActiveSelf ? 1 : 0;
            riding = inUse.ActiveSelf;
        }
        bot.Release();

        Assert.Equal(ScreenIds.SecondChancePopup, table.Scene.TopScreen);
        Assert.Equal(2, table.Engine.BallsServed);
        // Two balls, each of which the ball save may serve once more as a new object, make two to
        // four.
        Assert.InRange(balls.Count, 2, 4);
        Assert.Empty(escaped);
        Assert.DoesNotContain(table.Logged, l => l.Level != LogLevel.Info);
        Assert.True(table.Engine._scoreInstant > 0);
        Assert.True(bot.Flips > 0 && rides > 0, $"{bot.Flips} flips, {rides} bridge rides");
    }

    private static void Throw(MorvikTable table, Vector2 position, Vector2 velocity)
    {
        var ball = table.Scene.Ball!;
        ball.Transform.LocalPosition = new Vector3(position, 0);
        ball.Velocity = velocity;
        // Placing the ball by hand skips the launch, so it is marked as in play here.
        table.Engine._isBallStarted = true;
    }
}
