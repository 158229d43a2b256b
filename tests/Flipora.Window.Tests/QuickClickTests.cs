/*
 * Takes a new profile from its first frame to the level selector in a real window, with one click
 * sent by xdotool. AfterFrame drives it all: each frame it reads which screen is on top, accepts
 * the privacy popup if that is showing, sends the click once the start screen is up, and ends the
 * run when the selector opens. The assertions then read what the callback left in the captured
 * variables.
 */
using System.Diagnostics;
using System.Numerics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Services.Setup;
using Raylib_cs;

namespace Flipora.Window.Tests;

/// <summary>The whole game in a window, clicked by the X server the way a touchpad taps: press and release with no time between.</summary>
public sealed class QuickClickTests
{
    [Fact]
    public void AZeroLengthClickOnPlayOpensTheSelector()
    {
        var folder = Directory.CreateTempSubdirectory("flipora-quick-click-").FullName;
        Process? xdotool = null;
        string? top = null;
        // Stays -1 until the click is sent, which happens only after frame 20, so a positive value
        // proves that it was.
        var clickedAt = -1;
        try
        {
            using var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
            var setup = GameSession.Setup(withSound: false, static sprites => [() => DesktopHost.Instance?.Preload(sprites)]);
            var exit = DesktopHost.Run(new DesktopOptions
            {
                Width = 540,
                Height = 960,
                NoVsync = true,
                Audio = false,
                Frames = 1200,
                BuildScene = () => session.Build(setup),
                AfterFrame = frame =>
                {
                    // Null for as long as the screen holder is not registered, which keeps the
                    // steps below from running too early.
                    top = Runtime.Services.TryGet<ScreenHolder>(out var holder) ? holder.TopItem.ScreenId : null;
                    if (top == ScreenIds.PrivacyPolicyPopup)
                    {
                        // A new profile is asked to accept the privacy policy first; accepted here as the player would.
                        Runtime.Services.Get<ScreenHolder>()._openedPopups[^1].Screen!.GetComponent<PrivacyPolicyPopupView>()!.AcceptButtonClick();
                    }
                    if (xdotool is null && top == ScreenIds.StartScreen && frame > 20)
                    {
                        var play = Runtime.Services.Get<ScreenHolder>()._screens.Single(s => s.ScreenId == ScreenIds.StartScreen)
                            .Screen!.GetComponent<StartScreenView>()!.PlayButton!.Transform.Position;
                        // The button's place is converted to window pixels, then moved by the
                        // window's place on the desktop, since xdotool counts from the desktop's
                        // corner: a window at (100, 50) with the button at (270, 600) is clicked
                        // at (370, 650).
                        var onScreen = Canvas.OverlayToScreen(new Vector2(play.X, play.Y));
                        var window = Raylib.GetWindowPosition();
                        // Not waited for here: the callback runs between frames, and the window
                        // must go on drawing and reading input while xdotool sleeps and clicks.
                        xdotool = Process.Start(new ProcessStartInfo("xdotool",
                            $"mousemove {(int)(window.X + onScreen.X)} {(int)(window.Y + onScreen.Y)} sleep 0.3 click 1")
                        {
                            UseShellExecute = false,
                            RedirectStandardError = true,
                        });
                        clickedAt = frame;
                    }
                    // False ends the run. If the selector never opens, the frame limit ends it and
                    // the last assertion names the screen that was on top.
                    return top != ScreenIds.LevelSelectorScreen;
                },
            });
            // The exit code can be read only from a process that has ended.
            xdotool?.WaitForExit(5000);
            Assert.Equal(0, exit);
            // Checked before xdotool's exit code, so that a click never sent is reported as such
            // and not as a null reference.
            Assert.True(clickedAt > 0, $"the start screen never showed (top: {top})");
            Assert.Equal(0, xdotool!.ExitCode);
            Assert.Equal(ScreenIds.LevelSelectorScreen, top);
        }
        finally
        {
            Runtime.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }
}
