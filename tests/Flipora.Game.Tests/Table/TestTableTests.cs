/*
 * Checks the launch lane of the development table, which other tests rely on: TableScene.Launch
 * with its default pull must bring the ball into play, while a short pull must leave it in the
 * lane.
 */
using Flipora.Engine.Input;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Table;

public sealed class TestTableTests
{
    [Fact]
    public void AFullPullLaunchesTheBallPastTheStopper()
    {
        using var scene = new TableScene();
        Assert.NotNull(scene.Ball);
        Assert.False(scene.Engine._isBallStarted);
        Assert.Equal(1, scene.Engine._livesCount);
        Assert.True(scene.Launch(), $"ball at {scene.Ball!.Position}");
    }

    [Fact]
    public void AShortPullDoesNotClearTheLane()
    {
        using var scene = new TableScene();
        scene.Host.StepSeconds(0.5f);
        Assert.False(scene.Launch(pull: 0.15f, within: 2f), $"ball at {scene.Ball!.Position}");
    }
}
