/*
 * Sends one left click from xdotool to the sample scene's button and checks that it shows as
 * pressed and counts once. The callback starts the click on frame 5, watches the button on each
 * frame and decides when to stop; the click count and its label are read after the run.
 */
using System.Diagnostics;
using System.Numerics;
using Flipora.Desktop;
using Raylib_cs;

namespace Flipora.Window.Tests;

public sealed class RealClickTests
{
    [Fact]
    public void AMouseClickFromTheXServerPressesTheButtonOnce()
    {
        Process? xdotool = null;
        var sawPressed = false;
        var (exit, scene) = WindowRun.Sample(new DesktopOptions { Width = 360, Height = 640, Frames = 900 }, (frame, scene) =>
        {
            if (frame == 5)
            {
                var window = Raylib.GetWindowPosition();
                // Goes from canvas to window pixels, then adds the window's position, since
                // xdotool works in desktop coordinates.
                var button = scene.Canvas.CanvasToScreenPoint(new Vector2(0, -180));
                var x = (int)(window.X + button.X);
                var y = (int)(window.Y + button.Y);
                // Held for 50 ms, longer than a frame, as a person's click is.
                xdotool = Process.Start(new ProcessStartInfo("xdotool", $"mousemove {x} {y} sleep 0.2 mousedown 1 sleep 0.05 mouseup 1")
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                });
            }
            // The pressed state lasts only as long as the button is held, so it is sampled on each
            // frame and remembered.
            sawPressed |= scene.PlayButton.IsPressed;
            // Run on a few frames after the click to see it is counted once.
            return !(xdotool is { HasExited: true } && scene.Clicks > 0 && frame > 30);
        });
        xdotool?.WaitForExit(5000);
        Assert.Equal(0, exit);
        Assert.NotNull(xdotool);
        Assert.Equal(0, xdotool.ExitCode);
        Assert.True(sawPressed, "the button never showed as pressed");
        Assert.Equal(1, scene.Clicks);
        Assert.Equal("Clicks: 1", scene.ClicksText.Value);
    }
}
