using Flipora.Engine.Core;

namespace Flipora.Game.Features;

/// <summary>
/// The worm: a black hole (<see cref="CiernaDieraScript"/> on the same object) whose bonus and coins rise with its
/// upgrade level. Each level's variant sets its level; the hole's values are worked out when the variant is created.
/// </summary>
public sealed class WormScript : Behaviour
{
    /// <summary>0 for the not-upgraded worm, 1 to 5 for the upgrade levels.</summary>
    public int _level;
    public int BaseScore = 1000;
    public int ScorePerLevel = 500;
    public int BaseCash = 1;
    public int CashPerLevel = 1;

    public int ScoreAt(int level) => BaseScore + level * ScorePerLevel;

    public int CashAt(int level) => BaseCash + level * CashPerLevel;

    protected override void Awake()
    {
        if (GetComponent<CiernaDieraScript>() is { } hole)
        {
            hole._addScore = ScoreAt(_level);
            hole._addCash = CashAt(_level);
        }
    }
}
