using System.Diagnostics;
using Flipora.Engine.Physics;
using Flipora.Game.Table;

namespace Flipora.Bench.Table;

/// <summary>Table 1 in play with 1, 8 and 32 balls on the playfield at once: the time of one physics step.</summary>
internal static class MultiballScenario
{
    public const string Name = "multiball";

    private const int ChunkFrames = 300;
    private const int MeasuredFrames = 6000;

    public static void Run(TextWriter output, BenchOptions options)
    {
        var tablePath = options.Table(Prefabs.Level1);
        output.WriteLine($"table: {tablePath}");
        foreach (var count in (ReadOnlySpan<int>)[1, 8, 32])
        {
            output.WriteLine($"step time {count} ball{(count == 1 ? "" : "s")}: {StepTime(tablePath, count):F1} us");
        }
    }

    /// <summary>The game's ball in play and count - 1 more dropped in; a ball that leaves the table is dropped in again.</summary>
    private static double StepTime(string tablePath, int count)
    {
        using var table = new PlayedTable(tablePath, seed: 9);
        table.Launch();
        var random = new Random(9);
        var extra = new List<Rigidbody2D>();
        for (var i = 1; i < count; i++)
        {
            extra.Add(table.AddBall(random));
        }
        var frame = 0;
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                foreach (var ball in extra)
                {
                    var p = ball.Position;
                    if (p.Y < -440 || p.Y > 440 || p.X < -240 || p.X > 240)
                    {
                        PlayedTable.Respawn(ball, random);
                    }
                }
                table.PlayFrame(frame++);
            }
        }
        Steady.WarmUp(() => Play(ChunkFrames));
        var steps = table.World.StepCount;
        var clock = Stopwatch.StartNew();
        Play(MeasuredFrames);
        clock.Stop();
        return clock.Elapsed.TotalMilliseconds * 1000 / (table.World.StepCount - steps);
    }
}
