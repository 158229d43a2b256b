using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Table;

namespace Flipora.Game.Economy;

/// <summary>One flying coin or gem: the amount written on it and what it pays when it lands.</summary>
public sealed class FloatCashItemScript : Behaviour
{
    public Text? _text;

    // Kept on the item rather than in closures, so that a flight allocates no callbacks of its own.
    internal readonly Action BurstEnded;
    internal readonly Action Arrived;
    internal FloatCashScript? Layer;
    internal LevelEngine? Engine;

    internal int Value;
    internal bool IsGem;
    internal bool AnimationOnly;

    /// <summary>Its value was saved before it flew; landing only shows it on the panel.</summary>
    internal bool Paid;
    internal bool IsBonus;

    public FloatCashItemScript()
    {
        BurstEnded = OnBurstEnded;
        Arrived = OnArrived;
    }

    private void OnBurstEnded() => Layer?.HeadForPanel(this);

    private void OnArrived() => Layer?.Land(this);
}
