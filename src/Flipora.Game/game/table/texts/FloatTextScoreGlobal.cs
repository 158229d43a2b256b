using Flipora.Engine.Core;
using Flipora.Engine.Tweening;

namespace Flipora.Game.Table;

/// <summary>A cashed combo's value flying to the score counter, where it adds itself to the displayed score.</summary>
[RequiresComponent(typeof(PoolableItem))]
public sealed class FloatTextScoreGlobal : Behaviour
{
    public float _timer = 0.7f;

    public void Animate(int score)
    {
        var engine = LevelEngine.Instance;
        var target = engine?._scoreText?.Transform.LocalPosition ?? Transform.LocalPosition;
        Transform.LocalMoveTo(target, _timer).SetEase(Ease.InQuad).OnComplete(() =>
        {
            if (!engine.IsNullOrDestroyed())
            {
                engine!.AddScore(score);
            }
            GetComponent<PoolableItem>()!._destroy();
        });
    }
}
