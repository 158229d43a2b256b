using Flipora.Desktop;
using Flipora.Engine.Audio;
using Flipora.Engine.Core;

namespace Flipora.Window.Tests;

public sealed class NoDeviceTests
{
    [Fact]
    public void WithoutADisplayItSaysSoSuggestsHeadlessAndExitsWithOne()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var error = Console.Error;
        var captured = new StringWriter();
        var built = false;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", ":999");
            Console.SetError(captured);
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
                source.Volume = 1 - frame / 40f;
                source.Mute = frame % 10 == 0;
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
        var samples = new float[(int)(22050 * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.2f * MathF.Sin(i * 440f * 2 * MathF.PI / 22050);
        }
        return samples;
    }
}
