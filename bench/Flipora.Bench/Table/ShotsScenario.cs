/*
 * Repeats independent shots against one table and one seeded random sequence, so a run on the same
 * table draws the same shots again. Each shot picks a free start, adds a ball, steps the host
 * frame by frame and checks the path between successive positions, then destroys the ball before
 * the next.
 */
using System.Diagnostics;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;

namespace Flipora.Bench.Table;

/// <summary>Fires the ball 10,000 times at 1000 units/s in random directions inside a table (the development table unless --table says otherwise) and counts escapes.</summary>
internal static class ShotsScenario
{
    public const string Name = "shots";

    public static void Run(TextWriter output, BenchOptions options)
    {
        const int shots = 10_000;
        var tablePath = options.Table(TestTable.DevelopmentTable);
        using var table = new TestTable(seed: 7, tablePath);
        var random = new Random(7);
        var escapes = 0;
        var clock = Stopwatch.StartNew();
        var probe = new List<Collider2D>();
        for (var shot = 0; shot < shots; shot++)
        {
            Vector2 start;
            // Draws again until a circle of radius 16 touches no collider and the start lies at
            // least 15 units left of the lane wall; rejected draws also advance the random
            // sequence, so a changed table shifts all later shots.
            do
            {
                start = new Vector2(random.NextSingle() * 400 - 220, random.NextSingle() * 540 - 240);
                probe.Clear();
            }
            while (table.World.OverlapCircleAll(start, 16, probe) > 0 || start.X > TestTable.LaneWall - 15);
            var angle = random.NextSingle() * MathF.Tau;
            var ball = table.AddBall(start, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 1000f);
            // Half of the shots meet flippers held up.
            table.HoldFlippers(shot % 2 == 0);
            var previous = start;
            for (var frame = 0; frame < 45; frame++)
            {
                table.Host.Step();
                var p = ball.Position;
                // Tested before the floor, so a ball that escapes and drops below the floor within
                // one frame still counts as an escape.
                if (TestTable.Escaped(previous, p))
                {
                    escapes++;
                    // Only the first five escapes are printed; the count goes on.
                    if (escapes <= 5)
                    {
                        output.WriteLine($"escape: shot {shot} from {start} at angle {angle * 180 / MathF.PI:F0} deg, {previous} -> {p}");
                    }
                    break;
                }
                previous = p;
                // A ball below the floor ends its shot without counting as an escape.
                if (p.Y < TestTable.Floor)
                {
                    break;
                }
            }
            EngineObject.Destroy(ball.GameObject);
        }
        table.Host.Step();
        output.WriteLine($"table: {tablePath}");
        output.WriteLine($"shots: {shots}");
        output.WriteLine($"escapes: {escapes}");
        output.WriteLine($"run time: {clock.Elapsed.TotalSeconds:F1} s");
        Runtime.Reset();
    }
}
