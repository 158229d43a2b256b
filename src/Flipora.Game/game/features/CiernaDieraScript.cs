using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Game.Economy;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>The black hole: swallows the ball, holds it for a moment and fires it out in a random direction, paying its bonus.</summary>
public sealed class CiernaDieraScript : Behaviour
{
    public const float PullTime = 0.08f;
    public const float HoldTime = 0.8f;
    public const float ReopenTime = 0.1f;
    public const float ShotDistance = 40f;
    public const float ShotFactor = 50f;
    public const float SpinSpeed = 50f;

    public int _addScore;
    public int _addCash;
    public GameObject? DieraImage;

    private CircleCollider2D? _collider;

    protected override void Awake() => _collider = GetComponent<CircleCollider2D>();

    protected override void OnTriggerEnter2D(Collider2D coll)
    {
        var ball = ActiveBall.BodyOf(coll);
        if (ball is null)
        {
            return;
        }
        FeatureSounds.Play(FeatureSounds.RedHole);
        SetColliderEnabled(false);
        ActiveBall.PullAndHold(ball, Transform, PullTime, HoldTime, () => Shoot(coll));
        if (BlinkerScript.TryGet(out var blinker))
        {
            blinker.BlinkBlackHole(Transform);
        }
        if (LevelEngine.TryGet(out var engine))
        {
            engine.ReportCombo(0, false);
        }
    }

    /// <summary>Fires the held ball out in a random direction with a force of 80 000 and pays the bonus.</summary>
    public void Shoot(Collider2D coll)
    {
        var ball = coll.IsNullOrDestroyed() ? null : coll.AttachedRigidbody;
        // The ball can be gone by now (the game was left from the menu); the hole only opens again.
        if (ball is not null && !ball.IsNullOrDestroyed())
        {
            FeatureSounds.Play(FeatureSounds.RedHoleShot);
            ball.IsKinematic = false;
            var theta = Runtime.Random.Value * 2 * MathF.PI;
            var d = new Vector2(ShotDistance * MathF.Sin(theta), -ShotDistance * MathF.Cos(theta));
            BallKick.Apply(ball, d * (d.Length() * ShotFactor));
            if (LevelEngine.TryGet(out var engine))
            {
                engine.ShakeView(d);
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
        Runtime.Tweens.Sequence().AppendInterval(ReopenTime).OnComplete(OnShootComplete).SetTarget(GameObject);
    }

    public void OnShootComplete() => SetColliderEnabled(true);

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

    /// <summary>The flying-cash layer flies the coins from the hole to the coin panel and credits them on arrival.</summary>
    private void PayCash()
    {
        var at = Transform.Position;
        FloatCashScript.Instance.AddCash(_addCash, new Vector2(at.X, at.Y), false);
    }
}
