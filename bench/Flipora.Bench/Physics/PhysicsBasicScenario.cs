/*
 * Times a fixed number of physics steps in a closed box where two flippers toggle on their own and
 * one ball never sleeps. Run builds the scene, runs untimed frames, then takes allocation,
 * step-count and clock readings around the measured frames. The engine's runtime is global state,
 * so it is reset before the scene is built and again after the figures are printed.
 */
using System.Diagnostics;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Physics;

namespace Flipora.Bench.Physics;

/// <summary>One ball bouncing in a box of edge walls with two flippers going up and down: the cost of a physics step.</summary>
public static class PhysicsBasicScenario
{
    private const int WarmUpSteps = 2_000;
    private const int MeasuredSteps = 40_000;

    public static string Name => "physics-basic";

    public static void Run(TextWriter output)
    {
        Runtime.Reset();
        var world = PhysicsWorld.Install();
        BenchTable.Walls(235f, 420f);
        var left = BenchTable.Flipper(new Vector2(-130, -330), mirrored: false);
        left.GameObject.AddComponent<FlipperDriver>().TogglePeriod = 90;
        var right = BenchTable.Flipper(new Vector2(130, -330), mirrored: true);
        var rightDriver = right.GameObject.AddComponent<FlipperDriver>();
        rightDriver.Mirrored = true;
        // Periods of 90 and 130 steps only coincide every 1,170 steps, so the two flippers drift
        // through different combinations of up and down.
        rightDriver.TogglePeriod = 130;
        var ball = BenchTable.Ball(new Vector2(0, 200), new Vector2(600, -900));
        world.AfterStep += _ =>
        {
            // Compares squares to spare a root: the cap is 1000 units/s. A velocity of (600, -900)
            // squares to 1,170,000 and is cut to about (555, -832).
            if (ball.Velocity.LengthSquared() > 1_000_000f)
            {
                ball.Velocity = Vector2.Normalize(ball.Velocity) * 1000f;
            }
        };

        // One fixed step per frame, so frames count steps.
        var step = Engine.Timing.GameTime.FixedDeltaTime;
        for (var i = 0; i < WarmUpSteps; i++)
        {
            FrameLoop.RunFrame(step);
        }
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var stepsBefore = world.StepCount;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredSteps; i++)
        {
            FrameLoop.RunFrame(step);
        }
        watch.Stop();
        // The world's own count is the divisor for all three figures, not the number of frames
        // asked for.
        var steps = world.StepCount - stepsBefore;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        output.WriteLine($"physics steps per second: {steps / watch.Elapsed.TotalSeconds:F0} steps/s");
        output.WriteLine($"physics step time: {watch.Elapsed.TotalMilliseconds * 1000.0 / steps:F2} us");
        output.WriteLine($"physics allocation per step: {(double)bytes / steps:F1} B");
        Runtime.Reset();
    }
}
