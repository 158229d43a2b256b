/*
 * Measures frames of the real game window, first on the start screen and then on table 1, and
 * prints the figures for each. Run checks the options, packs them into a Window and calls Measure
 * once per screen. Measure hands DesktopHost two callbacks: BuildScene sets up the screen, and
 * AfterFrame first waits for the timing to settle, then fills one array slot per frame until it
 * returns false. The callbacks share Measure's locals, with measuredFrom, negative during warm-up,
 * deciding which phase a frame belongs to. Figures are worked out only after the host has
 * returned.
 */
using System.Diagnostics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Game.Table;
using Flipora.Services.Setup;

namespace Flipora.Bench;

/// <summary>
/// The game's window drawing the real start screen and table 1's in-table screen with a ball in play, sound on: frame time, its draw
/// phase apart, and garbage per frame. "--size WxH" sets the window (540x960 unless told); "--vsync on" paces the frames as a player's
/// window does, so the frame times are the intervals a player sees, with the time from input poll to presentation; "--late-input off"
/// leaves that pacing to raylib.
/// </summary>
internal static class RenderScenario
{
    public const string Name = "render";

    private const int ChunkFrames = 60;
    /// <summary>
    /// Caps the warm-up at 20 chunks of 60 frames, so a machine whose timing never settles is still
    /// measured.
    /// </summary>
    private const int MaxWarmUpChunks = 20;
    private const int MeasuredFrames = 600;

    public static readonly string[] Options = ["--size", "--vsync", "--late-input"];

    public static int Run(TextWriter output, BenchOptions options)
    {
        var width = 540;
        var height = 960;
        if (options["--size"] is { } size)
        {
            var parts = size.Split('x');
            // "1280x720" splits into 1280 and 720, which overwrite the defaults through the out
            // arguments. The separator is a lower-case x only, so "1280X720" stays in one part and
            // is refused.
            if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height) || width < 90 || height < 160)
            {
                Console.Error.WriteLine($"render --size takes WIDTHxHEIGHT of at least 90x160, not \"{size}\"");
                return 2;
            }
        }
        // A null from OnOff means the fault has already been printed, so only the exit code is
        // left to give. A bad --vsync stops the check before --late-input is looked at.
        if (OnOff(options, "--vsync", false) is not { } vsync || OnOff(options, "--late-input", true) is not { } lateInput)
        {
            return 2;
        }
        var window = new Window(width, height, vsync, lateInput);
        // If the first window fails, table 1 is not tried. A skipped run still ends with 0, so a
        // machine without a display does not count as a failure.
        if (!Measure(output, "start screen", null, window) || !Measure(output, "table 1", Prefabs.Level1, window))
        {
            output.WriteLine("render: skipped (no window could be opened)");
        }
        return 0;
    }

    private readonly record struct Window(int Width, int Height, bool Vsync, bool LateInput);

    /// <summary>
    /// Three-way result: an absent option gives the fallback, while null is kept for a value that
    /// is neither "on" nor "off".
    /// </summary>
    private static bool? OnOff(BenchOptions options, string name, bool fallback)
    {
        switch (options[name])
        {
            case null:
                return fallback;
            case "on":
                return true;
            case "off":
                return false;
            case var other:
                Console.Error.WriteLine($"render {name} takes on or off, not \"{other}\"");
                return null;
        }
    }

    /// <summary>Warms up in chunks of frames until two chunks take about as long, then times each frame.</summary>
    private static bool Measure(TextWriter output, string label, string? table, Window window)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-render-").FullName;
        using var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
        var setup = GameSession.Setup(withSound: true, static sprites => DesktopHost.Instance?.PreloadSteps(sprites) ?? []);
        var hands = new PlayingHands();
        // Allocated before the window opens, so storing samples adds nothing to the garbage
        // counted per frame.
        var times = new double[MeasuredFrames];
        var draws = new double[MeasuredFrames];
        var updates = new double[MeasuredFrames];
        var pollToPresent = new double[MeasuredFrames];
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
            Width = window.Width,
            Height = window.Height,
            NoVsync = !window.Vsync,
            LateInput = window.LateInput,
            BuildScene = () =>
            {
                if (table is null)
                {
                    session.Build(setup);
                }
                else
                {
                    session.BuildTable(setup, table);
                    // The hands play only on a table; on the start screen their FramesInPlay stays
                    // 0, which is why the check at the end looks at the table first.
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
                    // Measuring starts once more than three chunks have passed and the last two
                    // differ by under 5 percent, or at the cap whatever they took. After a chunk
                    // of 1.00 s, one of 1.04 s is close enough and one of 1.06 s is not.
                    if (chunks > 3 && Math.Abs(chunk - previousChunk) < 0.05 * previousChunk || chunks >= MaxWarmUpChunks)
                    {
                        // This frame closes the warm-up and is not sampled itself. With
                        // measuredFrom at 240, frame 241 goes to index 0 and frame 840 to index
                        // 599, where the callback returns false.
                        measuredFrom = frame;
                        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                        clock.Restart();
                    }
                    previousChunk = chunk;
                    return true;
                }
                var host = DesktopHost.Instance!;
                var at = frame - measuredFrom - 1;
                // The time runs from one AfterFrame to the next, so it includes any wait for
                // vsync. Restarting straight away charges the bookkeeping below to the next frame
                // and leaves no gap.
                times[at] = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                draws[at] = host.LastDrawMilliseconds;
                updates[at] = host.LastFrameWorkMilliseconds - host.LastDrawMilliseconds;
                pollToPresent[at] = host.LastPollToPresentMilliseconds;
                // Overwritten each frame, so the last one's value remains. The counter covers the
                // calling thread alone; garbage made on other threads is not in the figure.
                allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                commands = DesktopHost.Instance!.DrawListLength;
                return frame - measuredFrom < MeasuredFrames;
            },
        });
        Log.WriteToConsole = true;
        Runtime.Reset();
        Directory.Delete(folder, recursive: true);
        // On a failed exit nothing is printed, as the arrays may still hold zeros.
        if (exit != 0)
        {
            return false;
        }
        output.WriteLine($"{label} draw commands: {commands} count");
        output.WriteLine($"{label} frame time mean: {Figures.Mean(times):0.000} ms");
        output.WriteLine($"{label} frame time p99: {Figures.P99(times):0.000} ms");
        output.WriteLine($"{label} update time mean: {Figures.Mean(updates):0.000} ms");
        output.WriteLine($"{label} update time p99: {Figures.P99(updates):0.000} ms");
        output.WriteLine($"{label} draw time mean: {Figures.Mean(draws):0.000} ms");
        output.WriteLine($"{label} draw time p99: {Figures.P99(draws):0.000} ms");
        // Printed only when paced, since the intervals then are those a player sees. The median is
        // index 300 of 600 sorted samples, the upper of the two middle ones.
        if (window.Vsync)
        {
            output.WriteLine($"{label} frame time max: {Sorted(times)[^1]:0.000} ms");
            output.WriteLine($"{label} poll to present median: {Sorted(pollToPresent)[MeasuredFrames / 2]:0.000} ms");
            output.WriteLine($"{label} poll to present p99: {Figures.P99(pollToPresent):0.000} ms");
        }
        output.WriteLine($"{label} allocated per frame: {(double)(allocatedAtEnd - allocatedAtStart) / MeasuredFrames:0.0} bytes");
        // Warns on the error stream without changing the result: the figures stand, but describe a
        // table with no ball in play.
        if (table is not null && hands.FramesInPlay == 0)
        {
            Console.Error.WriteLine($"render: the ball of {table} never left its lane; the figures are of a table at rest");
        }
        return true;
    }

    /// <summary>
    /// Sorts a copy, so the caller's samples stay in frame order.
    /// </summary>
    private static double[] Sorted(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted;
    }
}
