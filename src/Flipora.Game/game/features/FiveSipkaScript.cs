using System.Collections;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>
/// The five-arrows catapult: a ring of arrows lights one at a time, moving on every second; a ball that drops into the
/// hole is held for a moment and shot towards the arrow lit at the moment of the shot.
/// </summary>
public sealed class FiveSipkaScript : Behaviour
{
    public const float StepTime = 1f;
    public const float PullTime = 0.08f;
    public const float HoldTime = 0.8f;
    public const float ReopenTime = 0.1f;
    public const float DistanceFactor = 200f;
    public const int LitOrder = 4;
    public const int UnlitOrder = 3;

    public Sprite? SipkaNormal;
    public Sprite? SipkaActive;
    public List<GameObject> Sipky = new();
    public int _activeIndex;
    public bool _isInitialized;
    public int _minSpeed;
    public int _maxSpeed;

    private readonly WaitForSeconds _step = new(StepTime);
    private CircleCollider2D? _collider;
    private Routine? _cycle;

    protected override void Awake() => _collider = GetComponent<CircleCollider2D>();

    protected override void Start()
    {
        if (!_isInitialized)
        {
            Initialize();
        }
    }

    /// <summary>Routines end when their object is hidden (the upgrade mode swaps variants); the light starts again when it is shown.</summary>
    protected override void OnEnable()
    {
        if (_isInitialized && (_cycle is null || _cycle.IsDone))
        {
            _cycle = StartCoroutine(NextSipka());
        }
    }

    /// <summary>Starts a lighting cycle; a second call while one runs starts another beside it.</summary>
    public void Initialize()
    {
        _isInitialized = true;
        _cycle = StartCoroutine(NextSipka());
    }

    public IEnumerator NextSipka()
    {
        while (true)
        {
            yield return _step;
            if (Sipky.Count == 0)
            {
                continue;
            }
            Light(_activeIndex, false);
            _activeIndex += 1;
            if (_activeIndex >= Sipky.Count)
            {
                _activeIndex = 0;
            }
            Light(_activeIndex, true);
        }
    }

    /// <summary>The force factor for a shot over the distance: 200 times it, raised to the lower limit, then cut to the upper one.</summary>
    public float ForceFactor(float distance)
    {
        var k = distance * DistanceFactor;
        if (_minSpeed > 0 && k < _minSpeed)
        {
            k = _minSpeed;
        }
        if (_maxSpeed > 0 && k > _maxSpeed)
        {
            k = _maxSpeed;
        }
        return k;
    }

    protected override void OnTriggerEnter2D(Collider2D coll)
    {
        var ball = ActiveBall.BodyOf(coll);
        if (ball is null)
        {
            return;
        }
        FeatureSounds.Play(FeatureSounds.FiveSipkaStart);
        SetColliderEnabled(false);
        ActiveBall.PullAndHold(ball, Transform, PullTime, HoldTime, () => Shoot(coll));
        if (LevelEngine.TryGet(out var engine))
        {
            engine.ReportCombo(0, false);
        }
    }

    /// <summary>Shoots the held ball at the arrow lit now.</summary>
    public void Shoot(Collider2D coll)
    {
        var ball = coll.IsNullOrDestroyed() ? null : coll.AttachedRigidbody;
        if (ball is not null && !ball.IsNullOrDestroyed())
        {
            FeatureSounds.Play(FeatureSounds.FiveSipkaEnd);
            ball.IsKinematic = false;
            if (Target() is { } arrow)
            {
                // The ball was pulled onto the catapult by its transform; its body may not have caught up yet (a pause).
                var a = arrow.Transform.Position;
                var b = ball.Transform.Position;
                var d = new Vector2(a.X - b.X, a.Y - b.Y);
                BallKick.Apply(ball, d * ForceFactor(d.Length()));
                if (LevelEngine.TryGet(out var engine))
                {
                    engine.ShakeView(d, 10f);
                }
            }
        }
        Runtime.Tweens.Sequence().AppendInterval(ReopenTime).OnComplete(OnShootComplete).SetTarget(GameObject);
    }

    public void OnShootComplete() => SetColliderEnabled(true);

    private GameObject? Target() => (uint)_activeIndex < (uint)Sipky.Count ? Sipky[_activeIndex] : null;

    private void Light(int index, bool lit)
    {
        if ((uint)index >= (uint)Sipky.Count || Sipky[index] is not { } arrow)
        {
            return;
        }
        if (arrow.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } sprite)
        {
            sprite.Sprite = lit ? SipkaActive : SipkaNormal;
            sprite.SortingOrder = lit ? LitOrder : UnlitOrder;
        }
    }

    private void SetColliderEnabled(bool enabled)
    {
        if (_collider is not null)
        {
            _collider.Enabled = enabled;
        }
    }
}
