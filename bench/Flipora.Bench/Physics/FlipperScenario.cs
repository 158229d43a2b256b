using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Physics;

namespace Flipora.Bench.Physics;

/// <summary>A flipper at rest swung up by the table's torque: how long until it reaches its upper limit, and how far past it goes; then table 1's own flipper.</summary>
public static class FlipperScenario
{
    public static string Name => "flipper";

    public static void Run(TextWriter output)
    {
        Runtime.Reset();
        PhysicsWorld.Install();
        var flipper = BenchTable.Flipper(Vector2.Zero, mirrored: false);
        var driver = flipper.GameObject.AddComponent<FlipperDriver>();
        var hinge = flipper.GetComponent<HingeJoint2D>()!;
        var step = Engine.Timing.GameTime.FixedDeltaTime;
        for (var i = 0; i < 60; i++)
        {
            FrameLoop.RunFrame(step);
        }

        driver.Held = true;
        var reachedAt = -1;
        var peak = float.MinValue;
        for (var i = 1; i <= 240; i++)
        {
            FrameLoop.RunFrame(step);
            peak = MathF.Max(peak, hinge.JointAngle);
            if (reachedAt < 0 && hinge.JointAngle >= BenchTable.FlipperUpperLimit - 0.5f)
            {
                reachedAt = i;
            }
        }

        output.WriteLine($"flipper upswing: {reachedAt * step * 1000f:F1} ms");
        output.WriteLine($"flipper overshoot: {MathF.Max(0, peak - BenchTable.FlipperUpperLimit):F2} deg");
        output.WriteLine($"flipper inertia: {flipper.Inertia:F0} mass*units^2");
        Runtime.Reset();
        output.WriteLine($"table 1 flipper upswing: {TableUpswing() * 1000f:F1} ms");
    }

    /// <summary>Table 1's left flipper in play, from the press to its upper stop, in steps of the physics.</summary>
    private static float TableUpswing()
    {
        using var table = new Table.PlayedTable(Game.Table.Prefabs.Level1, seed: 1);
        table.Launch();
        table.Engine._isBallStarted = true;
        table.Host.StepSeconds(0.3f);
        var hinge = table.LeftFlipper.GetComponent<HingeJoint2D>()!;
        var upper = MathF.Max(hinge.Limits.Min, hinge.Limits.Max);
        var steps = 0;
        table.World.AfterStep += _ =>
        {
            if (hinge.JointAngle < upper - 0.5f)
            {
                steps++;
            }
        };
        Engine.Input.InputState.SetKey(Engine.Input.Key.Left, true);
        table.Host.StepSeconds(0.1f);
        return steps * Engine.Timing.GameTime.FixedDeltaTime;
    }
}
