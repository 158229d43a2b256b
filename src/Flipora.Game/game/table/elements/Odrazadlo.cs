/*
 * A collision with the active ball scores, adds to the hit series and kicks; isWorking then blocks
 * further hits until Update ends the active flash. Update also runs the series timer, which each
 * counted hit restarts and whose end clears the count and switches the colliders back on. Contact
 * that lasts is handled apart in OnCollisionStay2D, which kicks without scoring or counting. Both
 * paths go through Kick, which turns the ball's speed into a force for BallKick.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;

namespace Flipora.Game.Table;

/// <summary>
/// A deflector (trampoline, triangle kicker): every hit scores and kicks the ball away in its own direction. Quick series
/// of hits scatter the kick from the third hit and let the ball through from the sixth; a ball resting against it is kicked free.
/// </summary>
public sealed class Odrazadlo : Behaviour
{
    public const float SeriesTime = 1.5f;
    public const float ActiveTime = 0.1f;
    public const float StayKickTime = 1f;
    public const float SpeedToForce = 100f;
    public const int ScatterFromHit = 3;
    public const int PassThroughFromHit = 6;

    public SpriteRenderer? ImageSprite;
    public Sprite? StateNormal;
    public Sprite? StateActive;
    /// <summary>
    /// Kick angle in degrees as BallKick.Direction reads it: 90 gives (1, 0), a kick to the right.
    /// </summary>
    public int _uhol;
    /// <summary>
    /// Despite the name, a bound on the force, not on the speed; 0 or less means no lower bound.
    /// </summary>
    public int _minSpeed;
    public int _maxSpeed;
    public int _addScore;
    public float _odrazadloTimer;
    public float _odrazadloHits;
    public float _collisionStayTime;
    public bool isWorking;

    private readonly List<Collider2D> _colliders = new(2);
    private float _activeTimer;

    protected override void Awake() => GameObject.GetComponents(_colliders);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var engine = LevelEngine.Instance;
        if (engine is null || !IsActiveBall(engine, collision) || isWorking)
        {
            return;
        }
        isWorking = true;
        ElementSounds.Play(ElementSounds.Bump);
        _odrazadloTimer = SeriesTime;
        _odrazadloHits += 1;
        engine.ReportCombo(_addScore, false);
        if (_addScore > 0)
        {
            HitText.Show(Transform, _addScore);
        }
        // The sixth hit itself still scores and kicks; after it the ball meets no collider here
        // until the 1.5 s series time has run out.
        if (_odrazadloHits >= PassThroughFromHit)
        {
            SetCollidersEnabled(false);
        }
        float angle = _uhol;
        if (_odrazadloHits >= ScatterFromHit)
        {
            angle += Runtime.Random.Range(-50, 50);
        }
        Kick(collision.Rigidbody, angle);
        ShowActive();
        // This hit has just kicked the ball, so the resting time is counted anew from here.
        _collisionStayTime = 0;
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        var engine = LevelEngine.Instance;
        if (engine is null || !IsActiveBall(engine, collision))
        {
            return;
        }
        _collisionStayTime += GameTime.FixedDeltaTime;
        if (_collisionStayTime < StayKickTime)
        {
            return;
        }
        ElementSounds.Play(ElementSounds.Bump);
        Kick(collision.Rigidbody, _uhol);
        ShowActive();
        _collisionStayTime = 0;
    }

    protected override void Update()
    {
        var dt = GameTime.DeltaTime;
        if (_activeTimer > 0)
        {
            _activeTimer -= dt;
            if (_activeTimer <= 0)
            {
                Show(StateNormal);
                isWorking = false;
            }
        }
        if (_odrazadloTimer > 0)
        {
            _odrazadloTimer -= dt;
            if (_odrazadloTimer <= 0)
            {
                _odrazadloTimer = 0;
                _odrazadloHits = 0;
                SetCollidersEnabled(true);
            }
        }
    }

    /// <summary>The kick's force for a ball moving at the speed: 100 times the speed, within the bounds that are above 0.</summary>
    public float KickForce(float speed)
    {
        var f = SpeedToForce * speed;
        if (_minSpeed > 0 && f < _minSpeed)
        {
            f = _minSpeed;
        }
        // Checked last, so the upper bound wins if the two cross. With bounds 20000 and 50000,
        // speed 100 gives 20000, 300 gives 30000 and 800 gives 50000.
        if (_maxSpeed > 0 && f > _maxSpeed)
        {
            f = _maxSpeed;
        }
        return f;
    }

    private static bool IsActiveBall(LevelEngine engine, Collision2D collision) =>
        engine._activeBall is not null && collision.GameObject == engine._activeBall;

    private void Kick(Rigidbody2D? ball, float angle)
    {
        if (ball is null)
        {
            return;
        }
        // The speed must be read before the velocity is cleared, or the force could come only from
        // _minSpeed.
        var force = KickForce(ball.Velocity.Length());
        // Clearing the old motion lets the kick alone set the direction, and BallKick.Apply works
        // out its speed limit for a ball at rest.
        ball.Velocity = System.Numerics.Vector2.Zero;
        BallKick.Apply(ball, BallKick.Direction(angle) * force);
    }

    private void ShowActive()
    {
        Show(StateActive);
        _activeTimer = ActiveTime;
    }

    private void Show(Sprite? sprite)
    {
        if (ImageSprite is not null && sprite is not null)
        {
            ImageSprite.Sprite = sprite;
        }
    }

    private void SetCollidersEnabled(bool enabled)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Enabled = enabled;
        }
    }
}
