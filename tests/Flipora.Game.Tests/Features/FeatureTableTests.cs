using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Game.Features;
using Flipora.Game.Tests.Elements;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Features;

public sealed class FeatureTableTests
{
    [Fact]
    public void TheFeatureTablePlacesEachFeatureAtItsFirstLevel()
    {
        using var scene = new TableScene("Levels/features");
        Assert.Equal(1, DoubleUpDiera.Instance!._maxLevel);
        Assert.Equal(10_000, DoubleUpDiera.Instance._addScore);
        Assert.Equal(1, MedusaScript.Instance!._medusaLevel);
        Assert.Equal(1, TrojzubecScript.Instance!._currentLevel);
        Assert.Equal(3, TrojzubecScript.Instance.Zuby.Count);
        Assert.Equal(1, BrickHolderScript.Instance!.Level);
        Assert.Equal(40, BrickHolderScript.Instance.BrickList.Count);
        Assert.Equal(1, scene.Engine._livesCount);
    }

    [Fact]
    public void TheFeaturesWaitingForTheBallAllocateNothing()
    {
        using var scene = new TableScene("Levels/features");
        // The ball is parked out of everything's way, as the other elements' steady-play test parks it.
        var ball = scene.Ball!;
        ball.Transform.Position = new Vector3(-215, 300, 0);
        ball.IsKinematic = true;
        MedusaScript.Instance!.GenerateFish();
        // The wall has landed and the fish swims on its own (a push every 3 s) before the count starts.
        scene.Host.StepSeconds(2f);
        scene.CommitSaves();

        Assert.Equal(0, SteadyPlay.LeastAllocated(() => scene.Host.StepSeconds(3.5f)));
    }

    /// <summary>Every table and prefab document builds, so a fault in one shows here, naming its file, rather than in play.</summary>
    [Fact]
    public void EveryTableAndPrefabDocumentBuilds()
    {
        using var scene = new TableScene();
        var documents = Resources.Paths.Where(p => p.StartsWith("Levels/", StringComparison.Ordinal) || p.StartsWith("Prefabs/", StringComparison.Ordinal)).ToList();
        Assert.Contains("Levels/features", documents);
        Assert.Contains("Prefabs/Fish", documents);
        Assert.Contains("Prefabs/Brick", documents);
        Assert.Contains("Prefabs/CardItem", documents);
        Assert.Contains("Prefabs/ParticlesBubble", documents);
        Assert.All(documents, path => Assert.NotNull(Resources.Load(path)));
    }
}
