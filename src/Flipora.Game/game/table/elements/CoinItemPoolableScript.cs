using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Game.Economy;

namespace Flipora.Game.Table;

/// <summary>A thrown coin (pooled): it stays where it was put until something touches it, then pays and goes back to the pool.</summary>
[RequiresComponent(typeof(PoolableItem))]
public sealed class CoinItemPoolableScript : Behaviour
{
    public GameObject? Image;
    public GameObject? Shiny;
    public int _addCash = 1;

    private CircleCollider2D? _collider;

    /// <summary>The coin's circular trigger; throwers switch it on when they place the coin, or off while it is in flight.</summary>
    public CircleCollider2D? CoinCollider => _collider;

    protected override void Awake() => _collider = GetComponentInChildren<CircleCollider2D>(includeInactive: true);

    protected override void Start() => Shiny?.SetActive(false);

    public void SetColliderEnabled(bool enabled)
    {
        if (_collider is not null)
        {
            _collider.Enabled = enabled;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // A body with several colliders (a flipper) enters with all of them in one step: pay once.
        if (_collider is { Enabled: false })
        {
            return;
        }
        SetColliderEnabled(false);
        PayCash();
        GetComponent<PoolableItem>()!._destroy();
    }

    /// <summary>The flying-cash layer flies the coin from here to the coin panel and credits it on arrival.</summary>
    private void PayCash()
    {
        var at = Transform.Position;
        FloatCashScript.Instance.AddCash(_addCash, new Vector2(at.X, at.Y), false);
    }
}
