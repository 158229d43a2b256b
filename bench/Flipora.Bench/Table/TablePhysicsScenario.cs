using System.Diagnostics;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;

namespace Flipora.Bench.Table;

/// <summary>The development table with one ball in play and the flippers working: physics steps per second and headless speed.</summary>
internal static class TablePhysicsScenario
{
    public const string Name = "physics";

    public static void Run(TextWriter output)
    {
        using var table = new TestTable(seed: 5);
        var random = new Random(5);
        var ball = table.AddBall(new Vector2(-17, 300), new Vector2(300, -200));
        const int frames = 6000;
        table.Host.Step(120);
        var startSteps = table.World.StepCount;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < frames; frame++)
        {
            var flip = frame % 40 < 8;
            InputState.SetKey(Key.Left, flip);
            InputState.SetKey(Key.Right, flip);
            if (ball.Position.Y < TestTable.Floor || ball.Position.Y > TestTable.Top + 30)
            {
                EngineObject.Destroy(ball.GameObject);
                ball = table.AddBall(new Vector2(random.NextSingle() * 300 - 170, 300), new Vector2(random.NextSingle() * 600 - 300, 0));
            }
            table.Host.Step();
        }
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var steps = table.World.StepCount - startSteps;
        output.WriteLine($"physics steps per second: {steps / clock.Elapsed.TotalSeconds:F0} steps/s");
        output.WriteLine($"headless speed: {frames * table.Host.FrameTime / clock.Elapsed.TotalSeconds:F1} x real time");
        output.WriteLine($"allocated per frame: {allocated / frames} B (the physics engine's continuous collision for the bullet ball included)");
        Runtime.Reset();
    }
}
