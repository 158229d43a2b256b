using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>
/// The jellyfish: swallows the ball with a flash and a laugh, holds it for a moment, lets it drop and sends out a fish whose
/// level follows the jellyfish's own.
/// </summary>
public sealed class MedusaScript : Behaviour
{
    public const float PullTime = 0.08f;
    public const float HoldTime = 0.8f;
    public const float ReopenTime = 1f;
    public const float FishGlideTime = 0.5f;
    public const float FishDrop = 100f;

    /// <summary>The laugh: the picture rocks by this angle (degrees), eight swings of 0.1 s over the hold.</summary>
    public const float LaughAngle = 7f;
    public const float LaughSwing = 0.1f;
    public const int LaughSwings = 8;

    /// <summary>The jellyfish of the current table; the upgrade mode sets its level here.</summary>
    public static MedusaScript? Instance => Runtime.Services.Find<MedusaScript>();

    public GameObject? FishHolder;
    public GameObject? Image;

    /// <summary>The upgrade level, 1 to 3: new fish are born one level higher.</summary>
    public int _medusaLevel = 1;

    /// <summary>The pictures at rest and while the ball is held (laughing).</summary>
    public Sprite? StateNormal;
    public Sprite? StateActive;

    private readonly List<FishScript> _fish = new();
    private CircleCollider2D? _collider;
    private SpriteRenderer? _image;

    /// <summary>Fish born since the jellyfish was set up.</summary>
    public int FishBorn { get; private set; }

    protected override void Awake()
    {
        _collider = GetComponent<CircleCollider2D>();
        _image = Image?.GetComponent<SpriteRenderer>();
    }

    /// <summary>The fish go back to the pool with their jellyfish (its table lists the fish holder first, so they are still alive here).</summary>
    protected override void OnDestroy()
    {
        if (FishHolder is { IsDestroyed: false } holder)
        {
            holder.GetComponentsInChildren(_fish, includeInactive: true);
            for (var i = 0; i < _fish.Count; i++)
            {
                if (!_fish[i].IsDestroyed)
                {
                    _fish[i].GetComponent<PoolableItem>()!._destroy();
                }
            }
            _fish.Clear();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D coll)
    {
        var ball = ActiveBall.BodyOf(coll);
        if (ball is null)
        {
            return;
        }
        SetColliderEnabled(false);
        ActiveBall.PullAndHold(ball, Transform, PullTime, HoldTime, () => Shoot(coll));
        if (BlinkerScript.TryGet(out var blinker))
        {
            blinker.BlinkBlackHole(Transform);
        }
        FeatureSounds.Play(FeatureSounds.Nehehe);
        Show(StateActive);
        Laugh();
        if (LevelEngine.TryGet(out var engine))
        {
            engine.ReportCombo(0, false);
        }
    }

    /// <summary>Sends out a fish and lets the ball drop out at rest; the jellyfish takes the next ball a second later.</summary>
    public void Shoot(Collider2D coll)
    {
        Show(StateNormal);
        GenerateFish();
        var ball = coll.IsNullOrDestroyed() ? null : coll.AttachedRigidbody;
        if (ball is not null && !ball.IsNullOrDestroyed())
        {
            ball.IsKinematic = false;
        }
        if (LevelEngine.TryGet(out var engine))
        {
            engine.ReportCombo(0, false);
        }
        Runtime.Tweens.Sequence().AppendInterval(ReopenTime).OnComplete(OnShootComplete).SetTarget(GameObject);
    }

    public void OnShootComplete() => SetColliderEnabled(true);

    public void GenerateFish()
    {
        Log.Info("GenerateFish medusa level" + _medusaLevel);
        Bubbles.Burst(Transform, Transform.Position);
        if (ObjectFactory._getNewObject(Prefabs.Fish) is not { } item || item.GetComponent<FishScript>() is not { } fish)
        {
            return;
        }
        FishBorn++;
        item.GameObject.SetActive(true);
        var t = item.Transform;
        t.SetParent(FishHolder?.Transform ?? Transform.Parent, false);
        switch (_medusaLevel)
        {
            case 1:
                fish.SetLevel(2);
                break;
            case 2:
                fish.SetLevel(3);
                break;
            case 3:
                fish.SetLevel(4);
                break;
        }
        fish.Creator = GameObject;
        fish._isHittable = true;
        fish.SetColliderEnabled(false);
        fish.SetKinematic(true);
        var start = TableFrame.LocalPositionAt(t, Transform);
        t.LocalPosition = start;
        var x = Runtime.Random.Range(-30, 30);
        t.LocalMoveTo(new Vector3(start.X + x, start.Y - FishDrop, 0), FishGlideTime).OnComplete(() => FishTweenComple(fish));
    }

    /// <summary>The fish has glided out: it swims on its own from here.</summary>
    public void FishTweenComple(FishScript fish)
    {
        if (fish.IsDestroyed)
        {
            return;
        }
        fish.SetColliderEnabled(true);
        fish.SetKinematic(false);
    }

    protected override void Update()
    {
        if (Image is null)
        {
            return;
        }
        var scale = 0.8f + 0.2f * MathF.Sin((float)(GameTime.Time % Math.PI));
        Image.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private void Laugh()
    {
        if (Image is null)
        {
            return;
        }
        var t = Image.Transform;
        Runtime.Tweens.Kill(t);
        t.LocalAngle = -LaughAngle / 2;
        t.RotateTo(LaughAngle / 2, LaughSwing).SetLoops(LaughSwings, LoopType.Yoyo).OnComplete(() => t.LocalAngle = 0);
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
}
