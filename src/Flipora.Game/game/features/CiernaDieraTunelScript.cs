/*
 * Carries a ball that enters the trigger to a linked exit object. Entry closes the colliders of
 * both ends and starts a pull and shrink, which calls Shoot when done; Shoot puts the ball at the
 * exit and starts a cooldown, and OnShootComplete reopens both ends. The closed colliders are what
 * keeps a second entry out meanwhile, so a path that closes them must still lead to
 * OnShootComplete.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>A tunnel mouth: swallows the ball, shrinks it away and lets it fall out of the linked exit; both stay closed for 3 s after.</summary>
public sealed class CiernaDieraTunelScript : Behaviour
{
    public const float PullTime = 0.08f;
    public const float ShrinkTime = 0.8f;
    public const float ExitMoveTime = 0.01f;
    public const float GrowTime = 0.2f;
    public const float CoolTime = 3f;
    public const float SpinSpeed = -50f;

    public GameObject? DieraImage;
    public GameObject? Vychod;

    private CircleCollider2D? _collider;
    private CircleCollider2D? _exitCollider;

    /// <summary>Balls swallowed since the tunnel was set up.</summary>
    public int Visits { get; private set; }

    protected override void Awake()
    {
        _collider = GetComponent<CircleCollider2D>();
        // Looked up once: assigning another Vychod later moves the exit point but not the collider
        // that is closed and reopened with this one.
        _exitCollider = Vychod?.GetComponent<CircleCollider2D>();
    }

    protected override void OnTriggerEnter2D(Collider2D coll)
    {
        var ball = ActiveBall.BodyOf(coll);
        if (ball is null)
        {
            return;
        }
        Visits++;
        FeatureSounds.Play(FeatureSounds.TeleportStart);
        SetCollidersEnabled(false);
        ActiveBall.PullAndShrink(ball, Transform, PullTime, ShrinkTime, () => Shoot(coll));
        if (LevelEngine.TryGet(out var engine))
        {
            engine.ReportCombo(0, false);
        }
    }

    /// <summary>Brings the ball out at the exit, at rest, growing back to its size; the tunnel reopens 3 s later.</summary>
    public void Shoot(Collider2D coll)
    {
        // The ball may have been destroyed during the shrink; the cooldown below still runs then,
        // so the tunnel opens again.
        var ball = coll.IsNullOrDestroyed() ? null : coll.AttachedRigidbody;
        if (ball is not null && !ball.IsNullOrDestroyed())
        {
            FeatureSounds.Play(FeatureSounds.TeleportEnd);
            var t = ball.Transform;
            // With no exit linked, the ball grows back where it is.
            var exit = Vychod is null ? t.LocalPosition : TableFrame.LocalPositionAt(t, Vychod.Transform);
            Runtime.Tweens.Sequence()
                .Append(t.LocalMoveTo(exit, ExitMoveTime))
                .Append(t.ScaleTo(Vector3.One, GrowTime))
                .SetTarget(t);
            // Runs as soon as the tween is queued, not at its end, so physics already acts on the
            // ball while it grows.
            ball.IsKinematic = false;
        }
        // Counted from the shot, so the 3 s include the 0.21 s of moving and growing.
        Runtime.Tweens.Sequence().AppendInterval(CoolTime).OnComplete(OnShootComplete).SetTarget(GameObject);
    }

    public void OnShootComplete()
    {
        if (LevelEngine.TryGet(out var engine))
        {
            engine.ReportCombo(0, false);
        }
        SetCollidersEnabled(true);
    }

    protected override void Update()
    {
        if (DieraImage is null || LevelEngine.Instance is { _isUpgradeMode: true })
        {
            return;
        }
        var image = DieraImage.Transform;
        image.LocalAngle += SpinSpeed * GameTime.DeltaTime;
        // Wrapping at pi keeps the sine from going negative: the scale swells from 0.8 to 1.0 at
        // pi/2 and returns, about every 3.14 s.
        var scale = 0.8f + 0.2f * MathF.Sin((float)(GameTime.Time % Math.PI));
        image.LocalScale = new Vector3(scale, scale, scale);
    }

    private void SetCollidersEnabled(bool enabled)
    {
        if (_collider is not null)
        {
            _collider.Enabled = enabled;
        }
        if (_exitCollider is not null)
        {
            _exitCollider.Enabled = enabled;
        }
    }
}
