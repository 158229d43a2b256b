using Flipora.Engine.Core;

namespace Flipora.Game.Features;

/// <summary>
/// The worm: a black hole (<see cref="CiernaDieraScript"/> on the same object) whose bonus and coins rise with its
/// upgrade level. Each level's variant sets its level; the hole's values are worked out when the variant is created.
/// </summary>
public sealed class CervikScript : Behaviour
{
    /// <summary>0 for the not-upgraded worm, 1 to 5 for the upgrade levels.</summary>
    public int _level;
    public int _baseScore = 1000;
    public int _scorePerLevel = 500;
    public int _baseCash = 1;
    public int _cashPerLevel = 1;

    public int ScoreAt(int level) => _baseScore + level * _scorePerLevel;

    public int CashAt(int level) => _baseCash + level * _cashPerLevel;

    protected override void Awake()
    {
        if (GetComponent<CiernaDieraScript>() is { } hole)
        {
            hole._addScore = ScoreAt(_level);
            hole._addCash = CashAt(_level);
        }
    }
}
