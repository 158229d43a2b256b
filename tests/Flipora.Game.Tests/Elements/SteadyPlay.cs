namespace Flipora.Game.Tests.Elements;

/// <summary>Measures the garbage of steady play.</summary>
internal static class SteadyPlay
{
    /// <summary>
    /// The bytes the run's thread allocates over the fewer of two runs of the same stretch of play. Garbage made every frame
    /// shows in both; a one-off that depends on the wall clock (a save committed after 200 ms of real time) shows in one only.
    /// </summary>
    public static long LeastAllocated(Action play)
    {
        var least = long.MaxValue;
        for (var i = 0; i < 2; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            play();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
