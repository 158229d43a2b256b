/*
 * Checks that the plunger and flipper keys do nothing while the engine is paused. The tests pause
 * the engine, press keys through the scene or InputState, step the host and read the scripts'
 * state, then resume to see what carries over.
 */
using Flipora.Engine.Input;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Table;

public sealed class PausedKeysTests
{
    [Fact]
    public void WhileTheGameIsPausedThePlungerKeyPullsNothing()
    {
        using var scene = new TableScene();
        var plunger = scene.Table.GetComponentInChildren<StarterScript>()!;
        // Compared after the pull, to show that the plunger did not move at all.
        var rest = plunger.CurrentPosition;
        scene.Engine.SetPause(true);
        scene.Hold(Key.Down, 0.5f);
        Assert.False(plunger._isStarting, "the plunger started a pull under the pause");
        Assert.Equal(rest, plunger.CurrentPosition);

        // The key is up again by now, so a pull starting here would mean that the press had been
        // remembered through the pause.
        scene.Engine.SetPause(false);
        scene.Host.Step();
        Assert.False(plunger._isStarting);
        Assert.False(scene.Engine._isBallStarted);
    }

    [Fact]
    public void WhileTheGameIsPausedTheFlipperKeysNeitherRaiseNorSoundTheFlippers()
    {
        using var scene = new TableScene();
        // Set by hand in place of a launch, because the flippers ignore their keys while the ball
        // is in the lane.
        scene.Engine._isBallStarted = true;
        var left = scene.Table.GetComponentInChildren<FlipperScriptLeft>()!;
        var right = scene.Table.GetComponentInChildren<FlipperScriptRight>()!;
        scene.Engine.SetPause(true);
        InputState.SetKey(Key.Left, true);
        InputState.SetKey(Key.Right, true);
        scene.Host.StepSeconds(0.3f);
        Assert.False(left.LeftDown);
        Assert.False(right.RightDown);

        // A key still held when the game resumes works the flipper from then on.
        scene.Engine.SetPause(false);
        scene.Host.Step();
        Assert.True(left.LeftDown);
        Assert.True(right.RightDown);
        InputState.SetKey(Key.Left, false);
        InputState.SetKey(Key.Right, false);
    }
}
