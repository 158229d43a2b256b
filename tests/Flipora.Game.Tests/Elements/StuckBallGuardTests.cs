/*
 * Tests the guard that kicks a ball free when it has lain still for too long. Both tests place the
 * guard and a ledge on the stage and read the result from the log, where Nudges picks out the
 * guard's lines. One lets the ball rest until it is kicked; the other tries three kinds of rest
 * that have to be left alone.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Flipora.Engine.Input;

namespace Flipora.Game.Tests.Elements;

public sealed class StuckBallGuardTests
{
    private const string LedgeAndGuard = """
        {
          "name": "Fixture",
          "children": [
            { "name": "Guard", "components": [ { "type": "StuckBallGuard" } ] },
            { "name": "Ledge", "position": [-100, 0], "components": [ { "type": "BoxCollider2D", "Size": [80, 10], "Friction": 1 } ] }
          ]
        }
        """;

    /// <summary>
    /// Evaluated anew on each use, so the condition in StepUntil sees lines logged since the last
    /// frame.
    /// </summary>
    private static IEnumerable<string> Nudges(ElementStage stage) => stage.Logged.Where(line => line.StartsWith("ball nudged free at", StringComparison.Ordinal));

    [Fact]
    public void ABallRestingForThreeSecondsIsKickedUpAndLogged()
    {
        using var stage = new ElementStage();
        stage.Add(LedgeAndGuard);
        stage.Step();
        stage.Throw(new Vector2(-100, 30), Vector2.Zero);
        // The ball first drops about 0.2 s onto the ledge, so at 3.1 s it has not yet rested for
        // three seconds.
        stage.StepSeconds(3.1f);
        Assert.Empty(Nudges(stage));

        Assert.True(stage.StepUntil(() => Nudges(stage).Any(), 0.5f));
        var match = Regex.Match(Nudges(stage).Single(), @"^ball nudged free at \((-?[\d.]+), (-?[\d.]+)\)$");
        Assert.True(match.Success, Nudges(stage).Single());
        var at = new Vector2(float.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
        // The ledge's top is at y 5 and the ball's centre rests 12 above it, at 17.
        Assert.True(Vector2.Distance(at, new Vector2(-100, 17)) < 1.5f, $"nudged at {at}");
        stage.Step();
        Assert.True(stage.Ball.Velocity.Y > 300, $"ball moving at {stage.Ball.Velocity}");
    }

    public enum Hold
    {
        InTheLane,
        ByAnElement,
        OnARaisedFlipper,
    }

    [Theory]
    [InlineData(Hold.InTheLane)]
    [InlineData(Hold.ByAnElement)]
    [InlineData(Hold.OnARaisedFlipper)]
    public void ABallThatIsMeantToRestIsLeftAlone(Hold hold)
    {
        using var stage = new ElementStage();
        stage.Add(LedgeAndGuard);
        stage.Step();
        switch (hold)
        {
            case Hold.InTheLane:
                // Nothing is thrown, so the ball stays where the scene put it and is not marked as
                // started.
                break;
            case Hold.ByAnElement:
                stage.Throw(new Vector2(-100, 30), Vector2.Zero);
                stage.Ball.IsKinematic = true;
                break;
            case Hold.OnARaisedFlipper:
                stage.Throw(new Vector2(-100, 30), Vector2.Zero);
                InputState.SetKey(Key.Left, true);
                break;
        }
        stage.StepSeconds(4.5f);
        // The key state is static and would carry over into other tests, so the key is released
        // before the assertion can throw.
        InputState.SetKey(Key.Left, false);
        Assert.Empty(Nudges(stage));
    }
}
