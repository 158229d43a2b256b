using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;

namespace Flipora.Game.Table;

/// <summary>
/// The skill shot: a target lit while a ball waits on the plunger and for a few seconds after its launch. A pull that sends the
/// ball through it while it is lit pays the bonus, once per ball; a ball saved and served again may try once more.
/// </summary>
public sealed class SkillShotScript : Behaviour
{
    public const string SkillShotText = "SKILL SHOT";

    /// <summary>Points of the skill shot, reported as one hit.</summary>
    public int Bonus = 5000;

    /// <summary>Seconds after the launch the target stays lit.</summary>
    public float Window = 4f;

    /// <summary>The target's lit and resting pictures.</summary>
    public GameObject? Lit;
    public GameObject? Rest;

    private GameObject? _ball;
    private float _sinceLaunch;
    private bool _armed;

    /// <summary>Skill shots made on this table object.</summary>
    public int Hits { get; private set; }

    /// <summary>Whether the target is lit now.</summary>
    public bool IsLit => _armed;

    protected override void Update()
    {
        var engine = LevelEngine.Instance;
        if (engine is null || engine._isUpgradeMode || engine._activeBall is null)
        {
            SetLit(false);
            return;
        }
        if (engine._activeBall != _ball)
        {
            _ball = engine._activeBall;
            _sinceLaunch = 0;
            SetLit(true);
        }
        if (_armed && engine._isBallStarted)
        {
            _sinceLaunch += GameTime.DeltaTime;
            if (_sinceLaunch > Window)
            {
                SetLit(false);
            }
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!_armed || LevelEngine.Instance is not { _isBallStarted: true } engine || other.GameObject != engine._activeBall)
        {
            return;
        }
        SetLit(false);
        Hits++;
        engine.ReportCombo(Bonus, false);
        engine.ShowMessage(SkillShotText);
        HitText.Show(Transform, Bonus);
        ElementSounds.Play(ElementSounds.BumpBonus);
    }

    private void SetLit(bool lit)
    {
        _armed = lit;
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
