/*
 * Supplies the tween arithmetic for float and the vector types. The structs hold no state, and the
 * vector versions work on each component separately.
 */
using System.Numerics;

namespace Flipora.Engine.Tweening;

// Interpolation in the form a * (1 - t) + b * t: unlike a + (b - a) * t it lands exactly on b at t = 1.

internal readonly struct FloatMath : ITweenMath<float>
{
    /// <summary>
    /// From 2 to 10 at t = 0.25 this is 1.5 + 2.5 = 4. Nothing clamps t, so values outside 0..1
    /// overshoot the ends.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    /// <summary>
    /// With value 3, a = 2, b = 5 and times 2 the result is 9.
    /// </summary>
    public static float AddChange(float value, float a, float b, float times) => value + (b - a) * times;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;

    public static Vector2 AddChange(Vector2 value, Vector2 a, Vector2 b, float times) => value + (b - a) * times;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    public static Vector3 AddChange(Vector3 value, Vector3 a, Vector3 b, float times) => value + (b - a) * times;
}

internal readonly struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;

    public static Vector4 AddChange(Vector4 value, Vector4 a, Vector4 b, float times) => value + (b - a) * times;
}
