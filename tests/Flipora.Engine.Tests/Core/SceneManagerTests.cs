/*
 * Drives asynchronous scene loads by hand, one call of FrameLoop.RunFrame at a time, and checks
 * how much preparation a frame does, what the progress shows and when the scenes switch. A scene
 * is registered with an action that builds it and a function that returns its preparation steps,
 * which here count themselves in captured locals. The runtime is static, so it is reset before and
 * after each test.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;

namespace Flipora.Engine.Tests.Core;

public sealed class SceneManagerTests : IDisposable
{
    public SceneManagerTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void AnAsyncLoadPreparesOverFramesHoldsAtNineTenthsAndSwitchesWhenAllowed()
    {
        var prepared = 0;
        // With no budget a frame still takes one step and then stops, which spreads the three
        // steps over three frames.
        SceneManager.FrameBudget = TimeSpan.Zero;
        SceneManager.Register("MainScene", () => _ = new GameObject("MainRoot"), () => Enumerable.Range(0, 3).Select(_ => (Action)(() => prepared++)).ToList());
        var loader = new GameObject("Loader");

        var load = SceneManager.LoadSceneAsync("MainScene");
        var progress = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            FrameLoop.RunFrame(1 / 60f);
            progress.Add(load.Progress);
        }

        Assert.Equal(3, prepared);
        // The steps share 0.9 evenly, so each of three adds 0.3; the last two frames add nothing
        // because activation has not been allowed yet.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 2)));
        Assert.False(loader.IsDestroyed);
        // Exactly 0.9, whatever the number of steps, so a loader that waits for 0.9 never waits forever.
        Assert.Equal(0.9f, load.Progress);

        load.AllowSceneActivation = true;
        FrameLoop.RunFrame(1 / 60f);

        Assert.True(load.IsDone);
        Assert.True(loader.IsDestroyed);
        Assert.Equal(["MainRoot"], Runtime.SceneRoots.Select(r => r.Name));
        Assert.Equal("MainScene", SceneManager.ActiveScene);
    }

    [Fact]
    public void ALoadAskedForDuringAFrameStartsPreparingAtTheNextSoThatFrameIsDrawnFirst()
    {
        var prepared = 0;
        SceneManager.Register("MainScene", static () => { }, () => [() => prepared++, () => prepared++]);
        // Its Start asks for the load inside the first RunFrame, so the steps may run in the
        // second frame at the earliest.
        new GameObject("Loader").AddComponent<AsksForMainScene>();

        FrameLoop.RunFrame(1 / 60f);
        Assert.Equal(0, prepared);
        Assert.True(SceneManager.IsLoading);

        FrameLoop.RunFrame(1 / 60f);
        Assert.Equal(2, prepared);
    }

    [Fact]
    public void AStepUntilWorkIsDoneHoldsTheLoadOnItFrameAfterFrameAndTheStepsAfterItWait()
    {
        var done = false;
        var asked = 0;
        var after = 0;
        SceneManager.FrameBudget = TimeSpan.FromSeconds(1);
        // Each of the three steps is worth 0.3, so progress stays at 0.3 while the middle one
        // waits for done.
        SceneManager.Register("MainScene", static () => { }, () => [() => { }, SceneLoad.Until(() => { asked++; return done; }), () => after++]);
        var load = SceneManager.LoadSceneAsync("MainScene");

        for (var i = 0; i < 3; i++)
        {
            FrameLoop.RunFrame(1 / 60f);
        }

        // Asked once a frame however long the frame's budget, the bar held at the step.
        Assert.Equal(3, asked);
        Assert.Equal(0, after);
        Assert.Equal(0.3f, MathF.Round(load.Progress, 2));

        done = true;
        FrameLoop.RunFrame(1 / 60f);

        Assert.Equal(1, after);
        Assert.Equal(0.9f, load.Progress);
    }

    private sealed class AsksForMainScene : Behaviour
    {
        protected internal override void Start() => SceneManager.LoadSceneAsync("MainScene");
    }
}
