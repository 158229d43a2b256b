using Flipora.Engine.Tweening;

namespace Flipora.Engine.Tests.Tweening;

internal static class TweenerExtensions
{
    /// <summary>Advances in frames of <paramref name="step"/> seconds; binary fractions keep the sums exact.</summary>
    public static void Run(this Tweener tweener, float seconds, float step = 0.125f)
    {
        for (float t = 0f; t < seconds; t += step)
        {
            tweener.Advance(step);
        }
    }
}
