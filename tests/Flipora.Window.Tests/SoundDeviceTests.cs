using System.Diagnostics;
using System.Runtime.InteropServices;
using Flipora.Desktop;
using Flipora.Engine.Audio;
using Flipora.Engine.Core;

namespace Flipora.Window.Tests;

/// <summary>What reaches the sound device, recorded by a sink that plays in real time and keeps what it is given.</summary>
public sealed class SoundDeviceTests
{
    private const int DeviceRate = 48000;
    private const int ClipFrames = 1500;

    [Fact]
    public void ALoopingClipReachesTheDeviceSampleForSampleAndWrapsWithoutASeam()
    {
        var samples = Ramp();
        var (heard, start, gains) = Record(samples, loop: true);
        var loops = (heard.Length - start) / samples.Length;
        Assert.True(loops >= 3, $"only {loops} loops of the clip reached the device");
        for (var i = 0; i < loops * samples.Length; i++)
        {
            var expected = samples[i % samples.Length] * gains[i % 2];
            if (MathF.Abs(heard[start + i] - expected) > 1e-6f)
            {
                Assert.Fail($"loop {i / samples.Length}, frame {i % samples.Length / 2}: the device heard {heard[start + i]} where the clip gives {expected}");
            }
        }
    }

    [Fact]
    public void AClipThatDoesNotLoopIsHeardOnceToItsLastSampleThenSilence()
    {
        var samples = Ramp();
        var (heard, start, gains) = Record(samples, loop: false);
        Assert.True(heard.Length - start >= 3 * samples.Length, $"the recording ends {heard.Length - start} samples after the clip began");
        for (var i = 0; i < heard.Length - start; i++)
        {
            var expected = i < samples.Length ? samples[i] * gains[i % 2] : 0f;
            if (MathF.Abs(heard[start + i] - expected) > 1e-6f)
            {
                Assert.Fail($"frame {i / 2} after the start: the device heard {heard[start + i]} where {expected} was due");
            }
        }
    }

    /// <summary>
    /// Plays the clip on one source in a window for half a second with the default device recording; returns what the device heard,
    /// where the clip begins in it (the device runs before the clip starts) and the gain the mixer gave each channel.
    /// </summary>
    private static (float[] Heard, int Start, float[] Gains) Record(float[] samples, bool loop)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-sound-").FullName;
        var recording = Path.Combine(folder, "device.raw");
        var config = Path.Combine(folder, "asound.conf");
        File.WriteAllText(config, RecordingSink(recording));
        var clip = new AudioClip("ramp", samples, 2, DeviceRate);
        var ready = false;
        var previous = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        try
        {
            // The sound library reads its configuration from the process's native environment when it opens the device.
            SetEnv("ALSA_CONFIG_PATH", config, 1);
            var clock = Stopwatch.StartNew();
            var exit = DesktopHost.Run(new DesktopOptions
            {
                Width = 180,
                Height = 320,
                NoVsync = true,
                BuildScene = () =>
                {
                    var source = new GameObject("Music").AddComponent<AudioSource>();
                    source.Clip = clip;
                    source.Loop = loop;
                    source.Play();
                },
                AfterFrame = _ =>
                {
                    ready = DesktopHost.Instance!.AudioReady;
                    Thread.Sleep(5);
                    return clock.Elapsed < TimeSpan.FromSeconds(0.5);
                },
            });
            Assert.Equal(0, exit);
        }
        finally
        {
            if (previous is null)
            {
                UnsetEnv("ALSA_CONFIG_PATH");
            }
            else
            {
                SetEnv("ALSA_CONFIG_PATH", previous, 1);
            }
        }
        Assert.True(ready, "no sound device opened on the recording sink");
        var heard = ReadRecording(recording);
        Directory.Delete(folder, recursive: true);
        var start = Array.FindIndex(heard, s => s != 0);
        Assert.True(start >= 0, $"the device heard {heard.Length} samples of silence only");
        // The mixer applies the stream's volume and its centre pan as one gain per channel; the samples must come through as they are.
        float[] gains = [heard[start] / samples[0], heard[start + 1] / samples[1]];
        Assert.InRange(gains[0], 0.5f, 1f);
        Assert.Equal(gains[0], gains[1], 1e-6f);
        return (heard, start, gains);
    }

    /// <summary>Every frame a different value, left rising and right falling, none of them silence.</summary>
    private static float[] Ramp()
    {
        var samples = new float[ClipFrames * 2];
        for (var i = 0; i < ClipFrames; i++)
        {
            samples[2 * i] = 0.1f + 0.8f * i / ClipFrames;
            samples[2 * i + 1] = -0.05f - 0.4f * i / ClipFrames;
        }
        return samples;
    }

    /// <summary>A default device that takes 0.1 s of 48 kHz stereo float a tenth of a second and writes it to the file once it is closed.</summary>
    private static string RecordingSink(string path) => $$"""
        </usr/share/alsa/alsa.conf>
        pcm.!default {
            type file
            slave.pcm { type null }
            format "raw"
            file "|exec perl -e 'binmode STDIN; open(my $o, \">\", \"{{path}}.part\") or die; binmode $o; while (read(STDIN, $b, 38400) > 0) { print $o $b; select(undef, undef, undef, 0.1) } close $o; rename(\"{{path}}.part\", \"{{path}}\")'"
        }
        ctl.!default { type hw card 0 }
        """;

    /// <summary>The recording as floats, once the sink has drained its pipe and closed the file.</summary>
    private static float[] ReadRecording(string path)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(path) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
        }
        Assert.True(File.Exists(path), "the recording sink never closed its file");
        var bytes = File.ReadAllBytes(path);
        return MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, bytes.Length / 4 * 4)).ToArray();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
}
