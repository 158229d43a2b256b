using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;
using Flipora.Engine.Tweening;
using Flipora.Game.Economy;

namespace Flipora.Game.Table;

/// <summary>A fixed coin: it pays when touched, then comes back 1.3 s later at one of its drop positions.</summary>
public sealed class CoinItemScript : Behaviour
{
    public const float ReturnTime = 1.3f;
    public const float GrowTime = 0.5f;

    public GameObject? Image;
    public GameObject? Shiny;
    public GameObject? ParticleSparks;
    public GameObject? DropOsitions;
    public int _addCash = 1;

    private CircleCollider2D? _collider;
    private Vector3 _scale = Vector3.One;
    private float _returnTimer;

    /// <summary>True from the pickup until the coin is back on the table.</summary>
    public bool IsCollected => _returnTimer > 0;

    protected override void Awake()
    {
        _collider = GetComponentInChildren<CircleCollider2D>(includeInactive: true);
        _scale = Transform.LocalScale;
    }

    protected override void Start() => Shiny?.SetActive(false);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Several colliders of one body can enter in the same step; the first one takes the coin.
        if (IsCollected)
        {
            return;
        }
        if (LevelEngine.TryGet(out var engine))
        {
            engine.ReportCombo(0, false);
        }
        Image?.SetActive(false);
        SetColliderEnabled(false);
        if (ParticleSparks is not null)
        {
            var sparks = Instantiate(ParticleSparks, Transform.Position, Transform.Angle, Transform.Parent);
            sparks.SetActive(true);
        }
        PayCash();
        _returnTimer = ReturnTime;
    }

    protected override void Update()
    {
        if (_returnTimer <= 0)
        {
            return;
        }
        _returnTimer -= GameTime.DeltaTime;
        if (_returnTimer <= 0)
        {
            _returnTimer = 0;
            Reappear();
        }
    }

    private void Reappear()
    {
        var drops = DropOsitions?.Transform;
        if (drops is { ChildCount: > 0 })
        {
            // The last drop position is never chosen (with a single one, that one).
            var index = Runtime.Random.Range(0, drops.ChildCount - 1);
            Transform.LocalPosition = TableFrame.LocalPositionAt(Transform, drops.GetChild(index));
        }
        Image?.SetActive(true);
        SetColliderEnabled(true);
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(_scale, GrowTime).SetEase(Ease.OutBounce);
    }

    private void SetColliderEnabled(bool enabled)
    {
        if (_collider is not null)
        {
            _collider.Enabled = enabled;
        }
    }

    /// <summary>The flying-cash layer flies the coin from here to the coin panel and credits it on arrival.</summary>
    private void PayCash()
    {
        var at = Transform.Position;
        FloatCashScript.Instance.AddCash(_addCash, new Vector2(at.X, at.Y), false);
    }
}
