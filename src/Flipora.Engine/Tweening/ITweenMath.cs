namespace Flipora.Engine.Tweening;

/// <summary>The arithmetic a value tween needs, as static members so generic tweens neither box nor call through a delegate.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Interpolates so that <paramref name="t"/> = 0 and 1 give exactly <paramref name="a"/> and <paramref name="b"/>.</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary>a + (b - a) * times: where an incremental loop starts.</summary>
    static abstract T AddChange(T value, T a, T b, float times);
}
