using System.Diagnostics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Game.Table;
using Flipora.Services.Setup;

namespace Flipora.Bench;

/// <summary>
/// The game's window drawing the real start screen and table 1's in-table screen with a ball in play, sound on, vsync off:
/// frame time and garbage per frame.
/// </summary>
internal static class RenderScenario
{
    public const string Name = "render";

    private const int ChunkFrames = 60;
    private const int MaxWarmUpChunks = 20;
    private const int MeasuredFrames = 600;

    public static void Run(TextWriter output, BenchOptions options)
    {
        if (!Measure(output, "start screen", null) || !Measure(output, "table 1", Prefabs.Level1))
        {
            output.WriteLine("render: skipped (no window could be opened)");
        }
    }

    /// <summary>Warms up in chunks of frames until two chunks take about as long, then times each frame.</summary>
    private static bool Measure(TextWriter output, string label, string? table)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-render-").FullName;
        using var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
        var setup = GameSession.Setup(withSound: true, static sprites => DesktopHost.Instance?.PreloadSteps(sprites) ?? []);
        var hands = new PlayingHands();
        var times = new double[MeasuredFrames];
        var clock = new Stopwatch();
        var chunkClock = Stopwatch.StartNew();
        var previousChunk = double.MaxValue;
        var chunks = 0;
        var measuredFrom = -1;
        long allocatedAtStart = 0;
        long allocatedAtEnd = 0;
        var commands = 0;
        Log.WriteToConsole = false;
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 540,
            Height = 960,
            NoVsync = true,
            BuildScene = () =>
            {
                if (table is null)
                {
                    session.Build(setup);
                }
                else
                {
                    session.BuildTable(setup, table);
                    Runtime.Frame.SetTap(hands);
                }
            },
            AfterFrame = frame =>
            {
                if (measuredFrom < 0)
                {
                    if (frame % ChunkFrames != 0)
                    {
                        return true;
                    }
                    var chunk = chunkClock.Elapsed.TotalSeconds;
                    chunkClock.Restart();
                    chunks++;
                    if (chunks > 3 && Math.Abs(chunk - previousChunk) < 0.05 * previousChunk || chunks >= MaxWarmUpChunks)
                    {
                        measuredFrom = frame;
                        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                        clock.Restart();
                    }
                    previousChunk = chunk;
                    return true;
                }
                times[frame - measuredFrom - 1] = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                commands = DesktopHost.Instance!.DrawListLength;
                return frame - measuredFrom < MeasuredFrames;
            },
        });
        Log.WriteToConsole = true;
        Runtime.Reset();
        Directory.Delete(folder, recursive: true);
        if (exit != 0)
        {
            return false;
        }
        output.WriteLine($"{label} draw commands: {commands} count");
        output.WriteLine($"{label} frame time mean: {Figures.Mean(times):0.000} ms");
        output.WriteLine($"{label} frame time p99: {Figures.P99(times):0.000} ms");
        output.WriteLine($"{label} allocated per frame: {(double)(allocatedAtEnd - allocatedAtStart) / MeasuredFrames:0.0} bytes");
        if (table is not null && hands.FramesInPlay == 0)
        {
            Console.Error.WriteLine($"render: the ball of {table} never left its lane; the figures are of a table at rest");
        }
        return true;
    }
}
