using System.Numerics;
using Flipora.Engine.Input;

namespace Flipora.Game.Tests.Morvik;

public sealed class LaneTests
{
    /// <summary>A ball back in the lane lies against its inner wall; the kicker behind that wall must not reach it.</summary>
    [Theory]
    [InlineData(209f)]
    [InlineData(213f)]
    public void ABallAnywhereInTheLaneIsLaunchedByAFullPull(float x)
    {
        using var table = new MorvikTable();
        var scene = table.Scene;
        scene.Engine._activeBall!.Transform.Position = new Vector3(x, -340, 0);
        scene.Ball!.Velocity = Vector2.Zero;
        scene.Host.StepSeconds(1f);
        var score = scene.Engine._scoreInstant + scene.Engine._comboScoreCouter;

        Assert.True(scene.Launch(pull: 1.3f), $"ball at {scene.Ball!.Position}");
        Assert.Equal(score, scene.Engine._scoreInstant + scene.Engine._comboScoreCouter);
    }
}
