/*
 * Sends real key events from outside the process and checks that each short tap reaches a
 * behaviour as exactly one key-down. The frame callback starts xdotool at frame 3 and slows the
 * frames from then on, while TapCounter adds up what its Update sees. Both counts are read after
 * the window has closed, once with LateInput on and once with it off.
 */
using System.Diagnostics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Raylib_cs;

namespace Flipora.Window.Tests;

public sealed class ShortKeyTapTests
{
    private sealed class TapCounter : Behaviour
    {
        public int Space;
        public int Shift;

        protected override void Update()
        {
            Space += InputState.GetKeyDown(Key.Space) ? 1 : 0;
            Shift += InputState.GetKeyDown(Key.RightShift) ? 1 : 0;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeyTappedBetweenTwoFramesStillCountsAsOnePress(bool lateInput)
    {
        TapCounter? counter = null;
        Process? xdotool = null;
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 180,
            Height = 320,
            NoVsync = true,
            LateInput = lateInput,
            Audio = false,
            Frames = 100,
            BuildScene = () => counter = new GameObject("Counter").AddComponent<TapCounter>(),
            AfterFrame = frame =>
            {
                if (frame == 3)
                {
                    var p = Raylib.GetWindowPosition();
                    // Both taps are pressed and released within one slow frame.
                    xdotool = Process.Start(new ProcessStartInfo("xdotool",
                        $"mousemove {(int)p.X + 90} {(int)p.Y + 160} sleep 0.1 keydown space keyup space keydown Shift_R keyup Shift_R")
                    {
                        UseShellExecute = false,
                    });
                }
                // The 150 ms frame outlasts a quick press and release; with fast frames a tap
                // could span several of them and prove nothing.
                Thread.Sleep(frame >= 3 ? 150 : 0);
                // False ends the run, but not before xdotool has exited, because ExitCode throws
                // on a running process.
                return !(xdotool is { HasExited: true } && frame > 8);
            },
        });
        Assert.Equal(0, exit);
        Assert.Equal(0, xdotool!.ExitCode);
        Assert.Equal((1, 1), (counter!.Space, counter.Shift));
    }
}
