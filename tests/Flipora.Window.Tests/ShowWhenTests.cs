using Flipora.Desktop;
using Flipora.Window.Tests.Sample;

namespace Flipora.Window.Tests;

/// <summary>A window opened while the run still prepares stays unseen until it is ready, and closes unseen when the run cannot go on.</summary>
public sealed class ShowWhenTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_is_shown_and_the_scene_built_only_once_the_run_is_ready(bool ready)
    {
        bool? hiddenWhenAsked = null;
        var built = false;
        var closingSaved = false;

        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 360,
            Height = 640,
            NoVsync = true,
            Audio = false,
            Frames = 2,
            CacheDirectory = Path.Combine(Path.GetTempPath(), $"flipora-cache-{Environment.ProcessId}"),
            ShowWhen = () =>
            {
                hiddenWhenAsked = Raylib_cs.Raylib.IsWindowHidden();
                return ready;
            },
            BuildScene = () =>
            {
                built = true;
                SampleScene.Build();
            },
            WindowClosing = (_, _, _, _) => closingSaved = true,
        });

        Assert.Equal(ready ? 0 : 1, exit);
        Assert.True(hiddenWhenAsked, "the window was visible before the run was ready");
        Assert.Equal(ready, built);
        // A window nobody saw leaves the player's saved size and place alone.
        Assert.Equal(ready, closingSaved);
    }
}
