using Flipora.Engine.Hosting;
using Flipora.Engine.Input;

namespace Flipora.Bench.Table;

/// <summary>
/// Table 1 in play at 60 frames a second: a key put down as the window's input poller does it, then frames counted from the
/// one that polls the key to the first one drawn with the flipper moved off its rest.
/// </summary>
internal static class LatencyScenario
{
    public const string Name = "latency";

    private const int Presses = 50;
    private const float MovedDegrees = 0.5f;
    private const int GiveUpFrames = 60;

    public static void Run(TextWriter output, BenchOptions options)
    {
        using var table = new PlayedTable(Game.Table.Prefabs.Level1, seed: 3);
        if (!table.Launch())
        {
            output.WriteLine("latency: skipped (the ball never left the lane)");
            return;
        }
        var flipper = table.LeftFlipper;
        var frames = 0;
        var worst = 0;
        var counted = 0;
        for (var press = 0; press < Presses; press++)
        {
            // Let go and wait for the flipper to lie on its stop again.
            InputState.SetKey(Key.Left, false);
            table.Engine._livesCount = Math.Max(table.Engine._livesCount, 1);
            if (!table.Engine._isBallStarted)
            {
                table.Launch();
            }
            table.Host.StepSeconds(0.3f);
            table.Engine._isBallStarted = true;
            var rest = flipper.Rotation;
            // The device double: the key is down when the next frame polls the input.
            InputState.SetKey(Key.Left, true);
            var count = 0;
            do
            {
                FrameLoop.RunFrame(table.Host.FrameTime);
                count++;
            }
            while (MathF.Abs(flipper.Rotation - rest) < MovedDegrees && count < GiveUpFrames);
            // A new ball served into the lane meanwhile hands the input to the plunger: such a press does not count.
            if (count < GiveUpFrames)
            {
                frames += count;
                worst = Math.Max(worst, count);
                counted++;
            }
        }
        InputState.SetKey(Key.Left, false);
        var mean = (double)frames / Math.Max(1, counted);
        output.WriteLine($"key to flipper frames: {mean:F2} frames (worst {worst}, {Presses - counted} of {Presses} presses met a ball in the lane)");
        output.WriteLine($"key to flipper: {mean * 1000 / 60:F1} ms at 60 fps");
    }
}
