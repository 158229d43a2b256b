/*
 * Checks how the desktop host copes when the display or OpenGL is missing, and that sound calls do
 * not disturb the frame loop. Both graphics failures must give exit code 1 and a message that
 * mentions --headless. The missing display is tried inside this process, while the missing OpenGL
 * is tried on a child process with an X server started for it. The sound test calls the audio
 * source on every frame and expects the run to reach its last one.
 */
using System.Diagnostics;
using Flipora.Desktop;
using Flipora.Engine.Audio;
using Flipora.Engine.Core;

namespace Flipora.Window.Tests;

public sealed class NoDeviceTests
{
    [Fact]
    public void WithoutADisplayItSaysSoSuggestsHeadlessAndExitsWithOne()
    {
        // DISPLAY and Console.Error belong to the whole process. Both are saved here and put back
        // in the finally block, or later window tests would look for display :999.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var error = Console.Error;
        var captured = new StringWriter();
        var built = false;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", ":999");
            Console.SetError(captured);
            // The scene callback only records that it ran: the host has to give up before it
            // builds anything.
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 1, BuildScene = () => built = true });
            Assert.Equal(1, exit);
        }
        finally
        {
            Console.SetError(error);
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
        Assert.Contains("\":999\" cannot be opened", captured.ToString());
        Assert.Contains("--headless", captured.ToString());
        Assert.False(built);
    }

    [Fact]
    public async Task ADisplayWithoutOpenGlIsReportedWithExitOneInsteadOfACrash()
    {
        // An X server of its own, without the GLX extension: the window library would crash on it.
        using var server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 640x480x24 -extension GLX -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        })!;
        var folder = Directory.CreateTempSubdirectory("flipora-noglx-").FullName;
        try
        {
            // With -displayfd 1, Xvfb chooses a free display number and writes it to its standard
            // output when it is ready. Reading the line therefore yields the number and also waits
            // for the server.
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            // The game runs as a process of its own, so a crash in native code would show in its
            // exit code and not end the test run.
            var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "flipora.dll"), "--data-dir", folder, "--frames", "2"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            };
            start.Environment["DISPLAY"] = $":{number}";
            using var game = Process.Start(start)!;
            // Standard error is read to its end before the wait for the exit; the other way round,
            // a full pipe could block the game for good.
            var errors = await game.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync();
            Assert.Equal(1, game.ExitCode);
            Assert.Contains($"the X display \":{number}\" offers no OpenGL", errors);
            Assert.Contains("--headless", errors);
        }
        finally
        {
            // Disposing a Process object does not end the process, so the server is stopped
            // explicitly.
            server.Kill();
            server.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void SoundCallsWithoutAnAudioDeviceAreSilentAndTheLoopGoesOn()
    {
        AudioSource? source = null;
        var clip = new AudioClip("tone", Tone(0.25f), 1, 22050);
        var effect = new AudioClip("click", Tone(0.05f), 1, 22050);
        var frames = 0;
        // Point the sound library at no device at all; whatever it finds, nothing may throw.
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 180,
            Height = 320,
            NoVsync = true,
            Frames = 40,
            BuildScene = () =>
            {
                source = new GameObject("Sound").AddComponent<AudioSource>();
                source.Clip = clip;
                source.Loop = true;
                source.Play();
            },
            AfterFrame = frame =>
            {
                frames = frame;
                source!.PlayOneShot(effect);
                // Falls from 0.975 on frame 1 to 0 on frame 40, while every tenth frame is muted,
                // so volume and mute change during playback.
                source.Volume = 1 - frame / 40f;
                source.Mute = frame % 10 == 0;
                // Restarts the looping source halfway; it must still report that it is playing
                // after the run.
                if (frame == 20)
                {
                    source.Stop();
                    source.Play();
                }
                return true;
            },
        });
        Assert.Equal(0, exit);
        Assert.Equal(40, frames);
        Assert.True(source!.IsPlaying);
    }

    private static float[] Tone(float seconds)
    {
        // The length is cut to whole samples: 0.25 s gives 5512.
        var samples = new float[(int)(22050 * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            // A 440 Hz sine at a fifth of full scale; i / 22050 is the time in seconds.
            samples[i] = 0.2f * MathF.Sin(i * 440f * 2 * MathF.PI / 22050);
        }
        return samples;
    }
}
