using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;

namespace Flipora.Bench.Table;

/// <summary>
/// Drops 2,000 balls onto the left flipper near its pivot, under the inlane guide, and swings the flipper into them, so the ball
/// is pinched between the flipper and the guide; counts the balls that end up under the flipper (through it).
/// </summary>
internal static class SqueezeScenario
{
    public const string Name = "squeeze";

    public static void Run(TextWriter output, BenchOptions options)
    {
        const int balls = 2000;
        var tablePath = options.Table(TestTable.DevelopmentTable);
        using var table = new TestTable(seed: 3, tablePath);
        var random = new Random(3);
        var pivot = new Vector2(-115, -300);
        var passes = 0;
        for (var i = 0; i < balls; i++)
        {
            // Along the flipper at rest (pointing down-right at -30 degrees), just above its surface.
            var along = 10 + random.NextSingle() * 60;
            var direction = new Vector2(MathF.Cos(-MathF.PI / 6), MathF.Sin(-MathF.PI / 6));
            var normal = new Vector2(-direction.Y, direction.X);
            var start = pivot + direction * along + normal * (13 + 12);
            var ball = table.AddBall(start, new Vector2(random.NextSingle() * 400 - 300, random.NextSingle() * 200 - 600));
            InputState.SetKey(Key.Left, false);
            table.Host.Step(random.Next(0, 3));
            InputState.SetKey(Key.Left, true);
            table.Host.Step(6);
            InputState.SetKey(Key.Left, false);
            table.Host.Step(2);
            var p = ball.Position - pivot;
            // Under the flipper's resting line, within its length, is on the wrong side of it.
            var side = Vector2.Dot(p, normal);
            var reach = Vector2.Dot(p, direction);
            if (side < -4 && reach > 0 && reach < 84)
            {
                passes++;
            }
            EngineObject.Destroy(ball.GameObject);
            table.Host.Step();
        }
        output.WriteLine($"table: {tablePath}");
        output.WriteLine($"balls: {balls}");
        output.WriteLine($"flipper passes: {passes}");
        Runtime.Reset();
    }
}
