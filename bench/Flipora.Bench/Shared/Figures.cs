/*
 * Reduces a list of samples to a mean or a 99th percentile, both giving 0 for an empty list.
 */
namespace Flipora.Bench;

/// <summary>Summaries of timed samples.</summary>
public static class Figures
{
    public static double Mean(IReadOnlyList<double> samples)
    {
        var sum = 0.0;
        for (var i = 0; i < samples.Count; i++)
        {
            sum += samples[i];
        }
        return samples.Count == 0 ? 0 : sum / samples.Count;
    }

    /// <summary>The sample that 99 % of the others do not exceed.</summary>
    public static double P99(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0)
        {
            return 0;
        }
        // Sorts a copy, so the caller's list keeps its order.
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // Nearest rank, made zero-based: 600 samples give rank 594, index 593; a single sample
        // gives index 0.
        return sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1];
    }
}
