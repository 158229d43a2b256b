using Flipora.Engine.Core;

namespace Flipora.Game.Table;

/// <summary>Hands out recyclable objects: from the pool when one is idle, else made from the resource.</summary>
public static class ObjectFactory
{
    public static PoolableItem? _getNewObject(string path)
    {
        var pool = ObjectPool.Instance;
        if (pool._hasType(path))
        {
            return pool._pop(path);
        }
        GameObject? resource;
        try
        {
            resource = Resources.Load(path);
        }
        catch (Flipora.Engine.Documents.DocumentException e)
        {
            // A damaged shipped document: the game goes on without that object, as without a missing one.
            Services.AnalyticsWrapper.TrackException($"resource \"{path}\" cannot be loaded: {e.Message}");
            return null;
        }
        if (resource is null)
        {
            Log.Warning("resource can not be laoded");
            return null;
        }
        var copy = EngineObject.Instantiate(resource);
        var item = copy.GetComponent<PoolableItem>();
        if (item is null)
        {
            Log.Error($"resource \"{path}\" has no PoolableItem");
            EngineObject.Destroy(copy);
            return null;
        }
        item._itemType = path;
        item.Generation = pool?.Generation ?? 0;
        return item;
    }
}
