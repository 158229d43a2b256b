using System.Diagnostics;
using Flipora.Engine.Core;
using Flipora.Game.Table;

namespace Flipora.Bench.Table;

/// <summary>A table in play (table 1 unless --table says otherwise) with one ball and the flippers working: physics steps per second and headless speed.</summary>
internal static class TablePhysicsScenario
{
    public const string Name = "physics";

    private const int ChunkFrames = 600;
    private const int MeasuredFrames = 6000;

    private const double FixedStep = Flipora.Engine.Timing.GameTime.DefaultFixedDeltaTime;

    /// <summary>Exit code 1 when the table's world did not step through the measurement: a figure of 0 steps/s measures nothing.</summary>
    public static int Run(TextWriter output, BenchOptions options)
    {
        var tablePath = options.Table(Prefabs.Level1);
        using var table = new PlayedTable(tablePath, seed: 5);
        if (!table.Launch())
        {
            output.WriteLine($"physics: failed (the ball of {tablePath} never left the lane)");
            return 1;
        }
        var frame = 0;
        Steady.WarmUp(() =>
        {
            for (var i = 0; i < ChunkFrames; i++)
            {
                table.PlayFrame(frame++);
            }
        });
        var startSteps = table.World.StepCount;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            table.PlayFrame(frame++);
        }
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var steps = table.World.StepCount - startSteps;
        output.WriteLine($"table: {tablePath}");
        output.WriteLine($"physics steps per second: {steps / clock.Elapsed.TotalSeconds:F0} steps/s");
        // Every stepped second, those of relaunching a drained ball included; paused frames add none.
        output.WriteLine($"headless speed: {steps * FixedStep / clock.Elapsed.TotalSeconds:F1} x real time");
        output.WriteLine($"allocated per frame: {allocated / MeasuredFrames} B (the physics engine's continuous collision for the bullet ball included)");
        if (steps < MeasuredFrames * table.Host.FrameTime / FixedStep / 2)
        {
            Console.Error.WriteLine($"physics: {tablePath} stepped {steps} times in {MeasuredFrames} frames; the table stood still for most of the measurement");
            return 1;
        }
        return 0;
    }
}
