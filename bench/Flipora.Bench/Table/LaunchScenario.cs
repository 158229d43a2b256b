using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Game.Table;

namespace Flipora.Bench.Table;

/// <summary>
/// Plunges balls at random pulls on table 1 without ever flipping, and counts the share lost down the drain within five seconds of
/// the release: the plunger on its own should lead the ball into play, whatever the pull. A ball saved by the ball save counts as
/// drained, as it was.
/// </summary>
internal static class LaunchScenario
{
    public const string Name = "launch";

    private const int Balls = 1000;
    private const float Window = 5f;

    public static void Run(TextWriter output, BenchOptions options)
    {
        var table = options.Table("Levels/morvik");
        var random = new Random(21);
        using var played = new PlayedTable(table, seed: 21);
        var host = played.Host;
        var drained = 0;
        var neverLeft = 0;
        var pulls = new int[5];
        var drainsByPull = new int[5];
        for (var i = 0; i < Balls; i++)
        {
            var engine = played.Engine;
            var pull = 0.05f + random.NextSingle() * 1.35f;
            var bucket = Math.Min(4, (int)(pull / 0.3f));
            pulls[bucket]++;
            // Let the ball settle on the piston before the pull.
            host.StepSeconds(0.4f);
            var ball = engine._activeBall;
            host.HoldKey(Key.Down, pull);
            var lost = host.StepUntil(() => engine._activeBall != ball, Window);
            if (lost)
            {
                drained++;
                drainsByPull[bucket]++;
            }
            else if (!engine._isBallStarted)
            {
                neverLeft++;
            }
            // A fresh ball on the plunger for the next launch.
            EngineObject.Destroy(engine._activeBall);
            engine._activeBall = null;
            engine._activeBallRigidBody = null;
            engine._livesCount = Math.Max(engine._livesCount, 1);
            engine.InitBall();
            InputState.Reset();
            host.Step();
        }
        output.WriteLine($"table: {table}");
        output.WriteLine($"balls: {Balls}");
        output.WriteLine($"drained within 5 s: {100.0 * drained / Balls:F1} %");
        for (var b = 0; b < pulls.Length; b++)
        {
            var upper = b == pulls.Length - 1 ? "1.4" : $"{(b + 1) * 0.3f:0.0}";
            output.WriteLine($"drained within 5 s, pull {b * 0.3f:0.0}-{upper} s: {100.0 * drainsByPull[b] / Math.Max(1, pulls[b]):F1} %");
        }
        output.WriteLine($"still in the lane after 5 s: {100.0 * neverLeft / Balls:F1} %");
        var skill = played.Engine.GetComponentInChildren<SkillShotScript>();
        output.WriteLine($"skill shots: {100.0 * (skill?.Hits ?? 0) / Balls:F1} %");
    }
}
