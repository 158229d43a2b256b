using Flipora.Engine.Core;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>A gate flap that swings open and shut on a fixed timetable, starting open; it stands still in the upgrade view.</summary>
public sealed class ZatvarackaScript : Behaviour
{
    public const float SwingTime = 0.2f;

    public bool _isStateOpen = true;
    public float _openTimer = 3f;
    public float OpenTime = 3f;
    public float CloseTime = 3f;
    public float openUhol = -69f;
    public float closeUhol;

    protected override void Start()
    {
        _openTimer = OpenTime;
        ChangeState();
    }

    /// <summary>Performs one state change; nothing in the game calls it, scene bindings may.</summary>
    public void Initialize() => ChangeState();

    public void ChangeState()
    {
        // A swing still under way would fight the new one for the angle.
        Runtime.Tweens.Kill(Transform);
        if (_isStateOpen)
        {
            Transform.RotateTo(openUhol, SwingTime);
            _openTimer = CloseTime;
        }
        else
        {
            Transform.RotateTo(closeUhol, SwingTime);
            _openTimer = OpenTime;
        }
        _isStateOpen = !_isStateOpen;
    }

    protected override void Update()
    {
        if (LevelEngine.Instance is { _isUpgradeMode: true } || _openTimer <= 0)
        {
            return;
        }
        _openTimer -= GameTime.DeltaTime;
        if (_openTimer <= 0)
        {
            ChangeState();
        }
    }
}
