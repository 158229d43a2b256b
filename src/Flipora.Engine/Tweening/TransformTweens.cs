using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Engine.Tweening;

/// <summary>The usual tweens of a transform, on the run's tweener, with the transform as their target (so a kill by target stops them).</summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform t, Vector3 end, float duration) =>
        Runtime.Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tween LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Runtime.Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tween LocalMoveY(this Transform t, float end, float duration) =>
        Runtime.Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration).SetTarget(t);

    public static Tween ScaleTo(this Transform t, Vector3 end, float duration) =>
        Runtime.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tween ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end, end, end), duration);

    /// <summary>Turns to the angle (degrees about z) the shortest way.</summary>
    public static Tween RotateTo(this Transform t, float endDegrees, float duration) =>
        Runtime.Tweens.ToAngle(() => t.LocalAngle, a => t.LocalAngle = a, endDegrees, duration).SetTarget(t);

    /// <summary>A fade of any alpha, through its getter and setter (sprites, UI graphics, canvas groups, volume).</summary>
    public static Tween Fade(object target, Func<float> getAlpha, Action<float> setAlpha, float end, float duration) =>
        Runtime.Tweens.To(getAlpha, setAlpha, end, duration).SetTarget(target);
}
