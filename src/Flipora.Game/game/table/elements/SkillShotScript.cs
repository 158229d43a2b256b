using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;

namespace Flipora.Game.Table;

/// <summary>
/// The skill shot: a target over the launch's path that blinks while a ball waits on the plunger and for a few seconds after its
/// launch. A pull let go at the right moment sends the ball through it while it is lit and pays the bonus, once per ball; a ball
/// saved and served again may try once more.
/// </summary>
public sealed class SkillShotScript : Behaviour
{
    public const string SkillShotText = "SKILL SHOT";

    /// <summary>Points of the skill shot, reported as one hit.</summary>
    public int Bonus = 5000;

    /// <summary>Seconds after the launch the target goes on blinking.</summary>
    public float Window = 4f;

    /// <summary>
    /// The blink: its period in seconds, and where in each period the target is lit, as shares of it. Lit for 0.06 s, a random
    /// pull makes the shot about one time in ten (`launch` bench); lit longer, a player who does not time the release makes it
    /// too often.
    /// </summary>
    public float BlinkPeriod = 1f;
    public float LitFrom = 0.09f;
    public float LitShare = 0.06f;

    /// <summary>The target's lit and resting pictures.</summary>
    public GameObject? Lit;
    public GameObject? Rest;

    private GameObject? _ball;
    private float _sinceLaunch;
    private float _blink;
    private bool _armed;
    private bool _lit;

    /// <summary>Skill shots made on this table object.</summary>
    public int Hits { get; private set; }

    /// <summary>Whether the skill shot can still be made with this ball.</summary>
    public bool IsArmed => _armed;

    /// <summary>Whether the target is lit now: a ball through it now makes the skill shot.</summary>
    public bool IsLit => _armed && _lit;

    protected override void Update()
    {
        var engine = LevelEngine.Instance;
        if (engine is null || engine._isUpgradeMode || engine._activeBall is null)
        {
            Arm(false);
            return;
        }
        if (engine._activeBall != _ball)
        {
            _ball = engine._activeBall;
            _sinceLaunch = 0;
            _blink = 0;
            Arm(true);
        }
        if (!_armed)
        {
            return;
        }
        _blink = (_blink + GameTime.DeltaTime) % BlinkPeriod;
        ShowLit(LitAt(_blink));
        if (engine._isBallStarted)
        {
            _sinceLaunch += GameTime.DeltaTime;
            if (_sinceLaunch > Window)
            {
                Arm(false);
            }
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsLit || LevelEngine.Instance is not { _isBallStarted: true } engine || other.GameObject != engine._activeBall)
        {
            return;
        }
        Arm(false);
        Hits++;
        engine.ReportCombo(Bonus, false);
        engine.ShowMessage(SkillShotText);
        HitText.Show(Transform, Bonus);
        ElementSounds.Play(ElementSounds.BumpBonus);
    }

    private void Arm(bool armed)
    {
        _armed = armed;
        ShowLit(armed && LitAt(_blink));
    }

    private bool LitAt(float blink) => blink >= BlinkPeriod * LitFrom && blink < BlinkPeriod * (LitFrom + LitShare);

    private void ShowLit(bool lit)
    {
        _lit = lit;
        if (Lit is not null && Lit.ActiveSelf != lit)
        {
            Lit.SetActive(lit);
        }
        if (Rest is not null && Rest.ActiveSelf == lit)
        {
            Rest.SetActive(!lit);
        }
    }
}
