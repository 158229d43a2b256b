using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;
using Flipora.Game.Economy;

namespace Flipora.Game.Table;

/// <summary>A cashed combo's value flying to the score counter, where it adds itself to the displayed score.</summary>
[RequiresComponent(typeof(PoolableItem))]
public sealed class FloatTextScoreGlobal : Behaviour
{
    public float _timer = 0.7f;

    private int _sortingLayer;

    protected override void Awake() => _sortingLayer = GetComponent<Canvas>()?.SortingLayer ?? 0;

    public void Animate(int score)
    {
        var engine = LevelEngine.Instance;
        // The turn may pass while the text flies: its points are the player's who made them.
        var player = engine?.Turns.Current ?? 0;
        var target = engine?._scoreText?.Transform.LocalPosition ?? Transform.LocalPosition;
        var layer = _sortingLayer;
        if (engine?.ScoreTarget is { IsDestroyed: false } panel)
        {
            target = new Vector3(engine.Transform.InverseTransformPoint(FloatCashScript.ToWorldPoint(panel)), 0);
            // The score shown on the interface is drawn over the table: the text flies over the interface to land on it.
            layer = DrawList.OverInterfaceLayer;
        }
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.SortingLayer = layer;
        }
        Transform.LocalMoveTo(target, _timer).SetEase(Ease.InQuad).OnComplete(() =>
        {
            if (!engine.IsNullOrDestroyed())
            {
                engine!.AddScoreOf(player, score);
            }
            GetComponent<PoolableItem>()!._destroy();
        });
    }
}
