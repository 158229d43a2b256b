using System.Collections;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;

namespace Flipora.Game.Table;

/// <summary>A short spark burst (a coin pickup): its pictures fly apart and fade, and the object destroys itself after its lifetime.</summary>
public sealed class ParticlesSparkScript : Behaviour
{
    public float _timer = 0.5f;

    /// <summary>How far the child pictures fly outwards from the centre, along their own offsets; 0 keeps them still.</summary>
    public float Spread = 30f;

    protected override void Start()
    {
        StartCoroutine(DestroyLater());
        if (Spread <= 0 || _timer <= 0)
        {
            return;
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var offset = new Vector2(child.LocalPosition.X, child.LocalPosition.Y);
            var direction = offset.LengthSquared() > 0 ? Vector2.Normalize(offset) : BallKick.Direction(360f * i / children.Count);
            child.LocalMoveTo(child.LocalPosition + new Vector3(direction * Spread, 0), _timer).SetEase(Ease.OutQuad);
            if (child.GameObject.GetComponent<SpriteRenderer>() is { } sprite)
            {
                TransformTweens.Fade(child.GameObject, () => sprite.Alpha, a => sprite.Alpha = a, 0f, _timer);
            }
        }
    }

    private IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(_timer);
        Destroy(GameObject);
    }
}
