using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Game.Table;

/// <summary>Idle recyclable objects per resource path, hidden under the pool's object; the item idle longest is reused first.</summary>
public sealed class ObjectPool : Behaviour
{
    private static readonly (string Path, int Count)[] PreFill =
    [
        (Prefabs.CoinPoolable, 10),
        (Prefabs.FloatTextScore, 10),
        (Prefabs.FloatCashItem, 10),
        (Prefabs.FloatTextScoreGlobal, 3),
        (Prefabs.FloatHArdCashItem, 1),
    ];

    public static ObjectPool Instance => Runtime.Services.Get<ObjectPool>();

    public Dictionary<string, Queue<PoolableItem>> m_poolDict = null!;

    protected override void Awake()
    {
        m_poolDict = new Dictionary<string, Queue<PoolableItem>>(StringComparer.Ordinal);
    }

    /// <summary>Counts the renewals: items of an earlier one are destroyed when they come back.</summary>
    internal int Generation { get; private set; }

    protected override void Start()
    {
        GameObject.SetActive(false);
        Fill();
    }

    /// <summary>
    /// Starts again with freshly made items only, as at the scene's start, so a game meets the same pool whatever games came
    /// before it (a reused item differs from a new one in what it has already run).
    /// </summary>
    public void Renew()
    {
        Generation++;
        foreach (var queue in m_poolDict.Values)
        {
            while (queue.Count > 0)
            {
                Destroy(queue.Dequeue().GameObject);
            }
        }
        Fill();
    }

    private void Fill()
    {
        var made = new List<PoolableItem>(34);
        foreach (var (path, count) in PreFill)
        {
            for (var i = 0; i < count; i++)
            {
                if (ObjectFactory._getNewObject(path) is { } item)
                {
                    made.Add(item);
                }
            }
        }
        foreach (var item in made)
        {
            item._destroy();
        }
    }

    public bool _hasType(string type) => ListOf(type).Count > 0;

    public PoolableItem _pop(string type)
    {
        var item = ListOf(type).Dequeue();
        item.IsIdle = false;
        return item;
    }

    /// <summary>Takes an item back; one given back twice (two of its colliders in the drain) is kept once, so it is never handed out twice.</summary>
    public void _push(PoolableItem tile)
    {
        if (tile.IsIdle)
        {
            return;
        }
        tile.IsIdle = true;
        if (tile.Generation != Generation)
        {
            Destroy(tile.GameObject);
            return;
        }
        ListOf(tile._itemType).Enqueue(tile);
        tile.Transform.SetParent(Transform, false);
        tile.Transform.Position = Vector3.Zero;
    }

    private Queue<PoolableItem> ListOf(string type)
    {
        if (!m_poolDict.TryGetValue(type, out var list))
        {
            list = new Queue<PoolableItem>();
            m_poolDict[type] = list;
        }
        return list;
    }
}
