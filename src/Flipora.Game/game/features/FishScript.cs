using System.Collections;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>
/// A fish of the jellyfish (pooled): it drifts about, pushed at random every 3 s; each hit of the ball shows the points of its
/// level and takes a level off, and the hit at level 1 kills it.
/// </summary>
[RequiresComponent(typeof(PoolableItem))]
public sealed class FishScript : Behaviour
{
    public const int _addScore1 = 1000;
    public const int _addScore2 = 2000;
    public const int _addScore3 = 5000;
    public const int _addScore4 = 10_000;
    public const float PushInterval = 3f;
    public const int PushForce = 15_000;
    public const float ImmuneTime = 0.1f;
    public const float SpeedLimit = 1000f;

    /// <summary>How far the picture sways while it swims, in degrees, and how fast.</summary>
    public const float SwayAngle = 8f;
    public const float SwayRate = 6f;

    public Sprite? Level1;
    public Sprite? Level2;
    public Sprite? Level3;
    public Sprite? Level4;

    /// <summary>The pictures of levels 1 to 4 flashed for the moment after a hit.</summary>
    public Sprite? ActiveLevel1;
    public Sprite? ActiveLevel2;
    public Sprite? ActiveLevel3;
    public Sprite? ActiveLevel4;

    public SpriteRenderer? ImageRederer;
    public int _level = 1;
    public float _timer = PushInterval;
    public Rigidbody2D? rigidBody;
    public bool _isHittable = true;
    public GameObject? Creator;

    private readonly WaitForSeconds _immune = new(ImmuneTime);
    private CircleCollider2D? _collider;

    protected override void Awake()
    {
        rigidBody ??= GetComponent<Rigidbody2D>();
        _collider = GetComponent<CircleCollider2D>();
    }

    /// <summary>The points shown for a hit at a level.</summary>
    public static int PointsOf(int level) => level switch
    {
        4 => _addScore4,
        3 => _addScore3,
        2 => _addScore2,
        _ => _addScore1,
    };

    public void SetLevel(int level)
    {
        _level = level;
        Show(LevelPictures.Pick(level, Level1, Level2, Level3, Level4));
    }

    private void Show(Sprite? sprite)
    {
        if (ImageRederer is not null && sprite is not null)
        {
            ImageRederer.Sprite = sprite;
        }
    }

    public void SetColliderEnabled(bool enabled)
    {
        if (_collider is not null)
        {
            _collider.Enabled = enabled;
        }
    }

    public void SetKinematic(bool kinematic)
    {
        if (rigidBody is null)
        {
            return;
        }
        rigidBody.Velocity = Vector2.Zero;
        rigidBody.IsKinematic = kinematic;
    }

    protected override void Update()
    {
        if (_timer > 0)
        {
            _timer -= GameTime.DeltaTime;
            if (_timer <= 0)
            {
                _timer = PushInterval;
                Move();
            }
        }
        Swim();
    }

    public void Move()
    {
        if (rigidBody is null || rigidBody.IsKinematic)
        {
            return;
        }
        var fx = Runtime.Random.Range(-PushForce, PushForce);
        var fy = Runtime.Random.Range(-PushForce, PushForce);
        rigidBody.AddForce(new Vector2(fx, fy));
    }

    protected override void FixedUpdate()
    {
        if (rigidBody is null)
        {
            return;
        }
        var v = rigidBody.Velocity;
        if (v.LengthSquared() > SpeedLimit * SpeedLimit)
        {
            rigidBody.Velocity = Vector2.Normalize(v) * SpeedLimit;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var engine = LevelEngine.Instance;
        if (!_isHittable || engine is null || engine._activeBall is null || collision.GameObject != engine._activeBall)
        {
            return;
        }
        _isHittable = false;
        StartCoroutine(ShowNormalGraphics());
        ElementSounds.Play(ElementSounds.Bump);
        var points = PointsOf(_level);
        var at = Transform.Position;
        var parent = Creator is { IsDestroyed: false } creator ? creator.Transform : Transform.Parent;
        if (parent is not null)
        {
            HitText.ShowAt(parent, at, points);
        }
        // The points shown are scored: a fish is worth hunting down.
        engine.ReportCombo(points, false);
        if (_level <= 1)
        {
            if (parent is not null)
            {
                Bubbles.Burst(parent, at);
            }
            FeatureSounds.Play(FeatureSounds.SiZabil);
            GetComponent<PoolableItem>()!._destroy();
            return;
        }
        FeatureSounds.Play(FeatureSounds.Fish);
        SetLevel(_level - 1);
        Show(LevelPictures.Pick(_level, ActiveLevel1, ActiveLevel2, ActiveLevel3, ActiveLevel4));
    }

    /// <summary>Hittable again after a moment, so that one contact counts once; the hit's flash ends with it.</summary>
    public IEnumerator ShowNormalGraphics()
    {
        yield return _immune;
        _isHittable = true;
        SetLevel(_level);
    }

    /// <summary>The picture faces the way the fish swims and sways as it goes.</summary>
    private void Swim()
    {
        if (ImageRederer is null || rigidBody is null)
        {
            return;
        }
        var image = ImageRederer.Transform;
        var vx = rigidBody.Velocity.X;
        if (MathF.Abs(vx) > 5f)
        {
            var facing = vx < 0 ? -1f : 1f;
            var s = image.LocalScale;
            if (MathF.Sign(s.X) != facing)
            {
                image.LocalScale = new Vector3(facing * MathF.Abs(s.X), s.Y, s.Z);
            }
        }
        image.LocalAngle = SwayAngle * MathF.Sin((float)(GameTime.Time * SwayRate % (2 * Math.PI)));
    }
}
