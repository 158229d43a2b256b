using System.Diagnostics;
using System.Numerics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Physics;
using Flipora.Game.Table;
using Flipora.Services.Setup;

namespace Flipora.Bench.Sound;

/// <summary>
/// Table 1 in the window at the default pacing with sound on, the music playing and a ball dropped over the bumpers again and
/// again: the time of the frame's update (its frame-start work to the end of the sound output's frame work) and the processor time
/// of the whole process; then the same without sound. Run it where a sound device opens (a machine without one: under
/// tools/paced-null-sound.sh).
/// </summary>
internal static class SoundScenario
{
    public const string Name = "sound";

    private const int WarmUpFrames = 180;
    private const int MeasuredFrames = 900;
    private const int DropEveryFrames = 150;

    public static void Run(TextWriter output, BenchOptions options)
    {
        if (Measure(output, sound: true))
        {
            // The same play without a device: what the update costs without sound, for comparison.
            Measure(output, sound: false);
        }
    }

    private static bool Measure(TextWriter output, bool sound)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-sound-").FullName;
        using var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
        var setup = GameSession.Setup(withSound: sound, static sprites => [() => DesktopHost.Instance?.Preload(sprites)]);
        var clock = new UpdateClock(MeasuredFrames);
        var ready = false;
        var cpuAtStart = TimeSpan.Zero;
        var cpuAtEnd = TimeSpan.Zero;
        var wallClock = new Stopwatch();
        Log.WriteToConsole = false;
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 540,
            Height = 960,
            Audio = sound,
            BuildScene = () =>
            {
                session.BuildTable(setup, Prefabs.Level1);
                // Around everything from the frame-start work to the sound output's frame-end work.
                Runtime.AddSystem(FramePhase.FrameStart, FrameOrder.FrameStartWork - 50, clock);
                Runtime.AddSystem(FramePhase.FrameEnd, FrameOrder.Audio + 50, clock);
            },
            AfterFrame = frame =>
            {
                ready = DesktopHost.Instance!.AudioReady;
                if (frame == WarmUpFrames)
                {
                    clock.Measuring = true;
                    cpuAtStart = ProcessTime();
                    wallClock.Start();
                }
                if (clock.Full)
                {
                    cpuAtEnd = ProcessTime();
                    wallClock.Stop();
                    return false;
                }
                return true;
            },
        });
        Log.WriteToConsole = true;
        Runtime.Reset();
        Directory.Delete(folder, recursive: true);
        if (exit != 0)
        {
            output.WriteLine("sound: skipped (no window could be opened)");
            return false;
        }
        var times = clock.Times;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        var label = sound ? "with sound" : "without sound";
        if (sound)
        {
            output.WriteLine($"sound device: {(ready ? "open" : "none")}");
        }
        output.WriteLine($"update time {label} mean: {Figures.Mean(times):0.000} ms");
        output.WriteLine($"update time {label} p99: {Figures.P99(times):0.000} ms");
        output.WriteLine($"update time {label} max: {sorted[^1]:0.000} ms");
        output.WriteLine($"process cpu per second {label}: {(cpuAtEnd - cpuAtStart).TotalSeconds / wallClock.Elapsed.TotalSeconds:0.00} cores");
        return true;
    }

    /// <summary>Processor time of the whole process: with the window's threads and the sound thread.</summary>
    private static TimeSpan ProcessTime() => Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>Times each frame from its frame-start work to just after the sound output's frame-end work.</summary>
    private sealed class UpdateClock(int capacity) : IEngineSystem
    {
        private readonly Random _random = new(5);
        private long _startedAt;
        private int _frames;
        private Rigidbody2D? _ball;
        private int _seen;

        public double[] Times { get; } = new double[capacity];

        public bool Measuring { get; set; }

        public bool Full => _frames == Times.Length;

        public void OnFrameStart()
        {
            _startedAt = Stopwatch.GetTimestamp();
            if (LevelEngine.Instance is not { } engine)
            {
                return;
            }
            engine._livesCount = Math.Max(engine._livesCount, 1);
            if (_ball is null || _ball.IsDestroyed)
            {
                _ball = EngineObject.Instantiate(Resources.Load(Prefabs.Ball)!).GetComponent<Rigidbody2D>()!;
                Drop();
            }
            var p = _ball.Position;
            if (++_seen % DropEveryFrames == 0 || p.Y < -440 || p.Y > 440 || p.X < -240 || p.X > 240)
            {
                Drop();
            }
        }

        public void OnFrameEnd()
        {
            if (!Measuring || Full)
            {
                return;
            }
            Times[_frames++] = Stopwatch.GetElapsedTime(_startedAt).TotalMilliseconds;
        }

        private void Drop()
        {
            _ball!.Transform.Position = new Vector3(_random.NextSingle() * 300 - 170, 150 + _random.NextSingle() * 150, 0);
            _ball.Velocity = new Vector2(_random.NextSingle() * 400 - 200, 0);
        }
    }
}
