/*
 * Watches the loader from its first frame until the main scene takes over. The main scene is
 * registered with deliberately slow preparation steps, so the load is still under way when the
 * first frame is examined. The bar's width is then sampled as the host steps, and the samples must
 * start low and not shrink.
 */
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Shell;

public sealed class LoaderSceneTests : IDisposable
{
    private readonly GameHost _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void TheBackgroundLogoAndTextShowFromTheFirstFrameWithTheBarFillingBeneath()
    {
        var host = _run.Host;
        _run.Boot(HostParts.None, () =>
        {
            GameScenes.BuildStartScene(GameHost.Setup());
            // A main scene whose preparation takes a frame a step, as the sounds and sprites of a first start do.
            SceneManager.Register(GameScenes.MainScene, static () => { }, static () =>
                Enumerable.Repeat<Action>(static () => Thread.Sleep(12), 10).ToList());
        });
        host.Step();
        var loader = Runtime.SceneRoots.Select(r => r.GetComponentInChildren<LoaderScene>()).First(l => l is not null)!;
        Assert.True(loader.m_async!.Progress < 0.9f, "the load was done before the loader could be seen");
        Assert.True(loader.bg!.ActiveSelf, "the background is hidden");
        Assert.True(loader.logoFlipora!.ActiveSelf, "the logo is hidden");
        Assert.Equal(1f, loader.loadingText!.GetComponent<Text>()!.Color.A);
        var widths = new List<float> { loader.ProgressFill!.SizeDelta.X };
        Assert.True(host.StepUntil(() =>
        {
            // The loader can be destroyed as the scenes change, so its bar is read just while it
            // still exists.
            if (!loader.IsNullOrDestroyed())
            {
                widths.Add(loader.ProgressFill.SizeDelta.X);
            }
            return SceneManager.ActiveScene == GameScenes.MainScene;
        }, 30f), "the main scene never came");
        Assert.True(widths[0] < 300, $"the bar starts full ({widths[0]})");
        // The samples equal their own sorted copy when no width is smaller than the one before;
        // repeated widths are allowed.
        Assert.Equal(widths.Order(), widths);
    }
}
