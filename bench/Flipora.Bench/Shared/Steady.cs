using System.Diagnostics;

namespace Flipora.Bench;

/// <summary>Warms a measurement up until the JIT has settled: its chunks are repeated until two in a row take about as long.</summary>
public static class Steady
{
    private const double Tolerance = 0.05;
    private const int MaxChunks = 40;

    /// <summary>Runs the chunk at least three times and until two successive runs differ by less than 5 % (at most 40 runs).</summary>
    public static void WarmUp(Action chunk)
    {
        var previous = double.MaxValue;
        for (var i = 0; i < MaxChunks; i++)
        {
            var clock = Stopwatch.StartNew();
            chunk();
            var elapsed = clock.Elapsed.TotalSeconds;
            if (i >= 2 && Math.Abs(elapsed - previous) < Tolerance * previous)
            {
                return;
            }
            previous = elapsed;
        }
    }
}
