using System.Collections;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>
/// The double-up hole: swallows the ball, pays its bonus, banks the combo, pauses the game and opens the card game; when the
/// player collects, it brings the ball back out at the return point (something won) or drops it from the hole (all lost). A game
/// without the card game (a classic one) gets the ball back out at once, its bonus banked.
/// </summary>
public sealed class DoubleUpDiera : Behaviour
{
    public const float PullTime = 0.08f;
    public const float HoldTime = 0.8f;
    public const float ShrinkTime = 0.8f;
    public const float ExitMoveTime = 0.01f;
    public const float GrowTime = 0.2f;
    public const float ReopenTime = 2f;
    public const float SpinSpeed = 50f;

    /// <summary>The hole of the current table; the upgrade mode and the card game reach it here.</summary>
    public static DoubleUpDiera? Instance => Runtime.Services.Find<DoubleUpDiera>();

    /// <summary>The table's card-game hole; only some tables have one.</summary>
    public static bool TryGet(out DoubleUpDiera hole) => Runtime.Services.TryGet(out hole);

    public int _addScore;
    public int _addCash;

    /// <summary>The hole's upgrade level, the card game's number of guesses.</summary>
    public int _maxLevel = 1;

    public GameObject? DieraImage;
    public GameObject? ReturnObject;

    /// <summary>The hole's pictures at rest and while it has the ball (from the swallow until the ball has left it).</summary>
    public Sprite? StateNormal;
    public Sprite? StateActive;

    private readonly WaitUntil _resumed = new(static () => !LevelEngine.IsPaused);
    private readonly Action _shoot2;
    private readonly Action _onShootComplete;
    private readonly Action _onShootComplete2;
    private CircleCollider2D? _collider;
    private CircleCollider2D? _returnCollider;
    private SpriteRenderer? _image;
    private bool _isHolding;

    public DoubleUpDiera()
    {
        _shoot2 = Shoot2;
        _onShootComplete = OnShootComplete;
        _onShootComplete2 = OnShootComplete2;
    }

    protected override void Awake()
    {
        _collider = GetComponent<CircleCollider2D>();
        _returnCollider = ReturnObject?.GetComponent<CircleCollider2D>();
        _image = DieraImage?.GetComponent<SpriteRenderer>();
    }

    protected override void OnTriggerEnter2D(Collider2D coll)
    {
        var ball = ActiveBall.BodyOf(coll);
        if (ball is null)
        {
            return;
        }
        FeatureSounds.Play(FeatureSounds.RedHole);
        SetColliderEnabled(false);
        _isHolding = true;
        Show(StateActive);
        ActiveBall.PullAndHold(ball, Transform, PullTime, HoldTime, () => ShowPoupUp(coll));
        if (LevelEngine.TryGet(out var engine))
        {
            engine.ReportCombo(_addScore, false);
        }
        if (_addScore > 0)
        {
            HitText.Show(Transform, _addScore);
        }
        if (_addCash > 0)
        {
            PayCash();
        }
    }

    /// <summary>Banks the combo (the bonus with it, so it is part of the stake), pauses the game and opens the card game.</summary>
    public void ShowPoupUp(Collider2D coll)
    {
        var engine = LevelEngine.Instance;
        if (engine is null || engine._activeBallRigidBody is not { } ball || ball.IsNullOrDestroyed() || !engine._canPlay)
        {
            // The game ended while the ball was held (left from the menu): there is nothing to stake and no ball to give back.
            _isHolding = false;
            SetCollidersEnabled(true);
            return;
        }
        if (LevelEngine.IsPaused)
        {
            // The hold runs on real time: a player who paused from the menu during it gets the card game after resuming, not over the menu.
            StartCoroutine(ShowWhenResumed(coll));
            return;
        }
        engine.DoubleUp();
        if (!engine.Mode.PlaysCardGame())
        {
            // Nothing staked: the bonus is banked and the ball comes out as after a won card game.
            Shoot(true);
            return;
        }
        var pause = Runtime.Services.Get<GamePause>();
        pause.Hold(PauseReason.CardGame);
        var holder = ScreenHolder.Instance;
        holder?.ShowScreen(ScreenIds.DoubleWinCardsPopup);
        if (holder?.TopItem.ScreenId != ScreenIds.DoubleWinCardsPopup)
        {
            // No card game to open: rather than leave the game paused with the ball in the hole, give the ball back.
            Log.Warning("the card game cannot be opened; the ball is given back");
            pause.Release(PauseReason.CardGame);
            Shoot(true);
        }
    }

    private IEnumerator ShowWhenResumed(Collider2D coll)
    {
        yield return _resumed;
        ShowPoupUp(coll);
    }

    /// <summary>Called by the card game once the player has collected: true brings the ball out at the return point, false drops it.</summary>
    public void Shoot(bool returnBall)
    {
        if (!_isHolding)
        {
            // A card game opened without a ball in the hole (from a play script) has no ball to give back.
            return;
        }
        _isHolding = false;
        var ball = LevelEngine.TryGet(out var engine) ? engine._activeBallRigidBody : null;
        if (ball is null || ball.IsNullOrDestroyed())
        {
            SetCollidersEnabled(true);
            return;
        }
        if (!returnBall)
        {
            FeatureSounds.Play(FeatureSounds.RedHoleShot);
            Show(StateNormal);
            ball.IsKinematic = false;
            Runtime.Tweens.Sequence().AppendInterval(ReopenTime).OnComplete(_onShootComplete).SetTarget(GameObject);
            return;
        }
        FeatureSounds.Play(FeatureSounds.TeleportStart);
        SetCollidersEnabled(false);
        ActiveBall.PullAndShrink(ball, Transform, PullTime, ShrinkTime, _shoot2);
    }

    /// <summary>Brings the shrunk ball out at the return point, at rest, growing back to its size; the hole reopens 2 s later.</summary>
    public void Shoot2()
    {
        var ball = LevelEngine.TryGet(out var engine) ? engine._activeBallRigidBody : null;
        if (ball is not null && !ball.IsNullOrDestroyed())
        {
            FeatureSounds.Play(FeatureSounds.TeleportEnd);
            Show(StateNormal);
            var t = ball.Transform;
            var exit = ReturnObject is null ? t.LocalPosition : TableFrame.LocalPositionAt(t, ReturnObject.Transform);
            Runtime.Tweens.Sequence()
                .Append(t.LocalMoveTo(exit, ExitMoveTime))
                .Append(t.ScaleTo(Vector3.One, GrowTime))
                .SetTarget(t);
            ball.IsKinematic = false;
        }
        Runtime.Tweens.Sequence().AppendInterval(ReopenTime).OnComplete(_onShootComplete2).SetTarget(GameObject);
    }

    public void OnShootComplete() => SetColliderEnabled(true);

    public void OnShootComplete2()
    {
        if (LevelEngine.TryGet(out var engine))
        {
            engine.ReportCombo(0, false);
        }
        SetCollidersEnabled(true);
    }

    protected override void Update()
    {
        if (DieraImage is not null)
        {
            DieraImage.Transform.LocalAngle += SpinSpeed * GameTime.DeltaTime;
        }
    }

    private void SetColliderEnabled(bool enabled)
    {
        if (_collider is not null)
        {
            _collider.Enabled = enabled;
        }
    }

    private void Show(Sprite? sprite)
    {
        if (_image is not null && sprite is not null)
        {
            _image.Sprite = sprite;
        }
    }

    private void SetCollidersEnabled(bool enabled)
    {
        if (enabled)
        {
            Show(StateNormal);
        }
        SetColliderEnabled(enabled);
        if (_returnCollider is not null)
        {
            _returnCollider.Enabled = enabled;
        }
    }

    /// <summary>The flying-cash layer flies the coins from the hole to the coin panel and credits them on arrival.</summary>
    private void PayCash()
    {
        var at = Transform.Position;
        FloatCashScript.Instance.AddCash(_addCash, new Vector2(at.X, at.Y), false);
    }
}
