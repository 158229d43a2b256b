/*
 * Tests how ObjectFactory hands out pooled items and how PoolableItem._destroy gives them back
 * while an ObjectPool lives in a headless host. The constructor registers a bare object with a
 * PoolableItem for five prefab paths, so the tests need no prefab documents. Each test makes its
 * own pool, takes items by path and judges by object identity, by the number of live objects of a
 * name, or by the log.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Services;
using Flipora.Game.Table;
using Flipora.Game.Tests.Services;

namespace Flipora.Game.Tests.Table;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly ServiceHarness _harness;

    public ObjectPoolTests()
    {
        _harness = new ServiceHarness(new GameServices(), () =>
        {
            foreach (var path in new[] { Prefabs.CoinPoolable, Prefabs.FloatTextScore, Prefabs.FloatCashItem, Prefabs.FloatTextScoreGlobal, Prefabs.FloatHArdCashItem })
            {
                Resources.Register(path, () =>
                {
                    // The path doubles as the object's name, which is what LiveCount searches for.
                    var go = new GameObject(path);
                    go.AddComponent<PoolableItem>();
                    return go;
                });
            }
        });
    }

    private HeadlessHost _host => _harness.Host;

    private IEnumerable<string> Logged => _harness.LogLines.Select(l => l.Message);

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Walks the scene from its roots without looking at activity, so items waiting inactive in the
    /// pool count too.
    /// </summary>
    private static int LiveCount(string name) => CountIn(Runtime.SceneRoots, name);

    private static int CountIn(IEnumerable<GameObject> roots, string name)
    {
        var n = 0;
        foreach (var root in roots)
        {
            // A destroyed object is skipped together with its children.
            if (root.IsDestroyed)
            {
                continue;
            }
            if (root.Name == name)
            {
                n++;
            }
            n += CountIn(root.Transform.Children.Select(c => c.GameObject), name);
        }
        return n;
    }

    [Fact]
    public void PreFillMakesTenHitTextsSoTheEleventhIsNew()
    {
        var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
        _host.Step();
        Assert.False(pool.GameObject.ActiveSelf);
        Assert.Equal(10, LiveCount(Prefabs.FloatTextScore));

        var taken = new List<PoolableItem>();
        for (var i = 0; i < 10; i++)
        {
            taken.Add(ObjectFactory._getNewObject(Prefabs.FloatTextScore)!);
        }
        Assert.Equal(10, LiveCount(Prefabs.FloatTextScore));
        // The ten takes left the count at 10, so they came from the pre-filled stock; this one
        // raises it to 11. It must also be active in the hierarchy, which it could not be under
        // the pool's inactive object.
        var eleventh = ObjectFactory._getNewObject(Prefabs.FloatTextScore)!;
        Assert.Equal(11, LiveCount(Prefabs.FloatTextScore));
        Assert.True(eleventh.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(eleventh, taken);
    }

    [Fact]
    public void TheItemIdleLongestIsReusedFirst()
    {
        new GameObject("ObjectPool").AddComponent<ObjectPool>();
        _host.Step();
        var a = ObjectFactory._getNewObject(Prefabs.FloatHArdCashItem)!;
        var b = ObjectFactory._getNewObject(Prefabs.FloatHArdCashItem)!;
        // Used somewhere on the table before they are given back.
        a.Transform.SetParent(null, false);
        a.Transform.Position = new System.Numerics.Vector3(120, -45, 0);
        b.Transform.Position = new System.Numerics.Vector3(-80, 300, 0);
        a._destroy();
        b._destroy();
        // Giving back an item that is already in the pool must change nothing: were it queued
        // twice, the third take below would return it again while it is in use.
        a._destroy();
        Assert.Same(a, ObjectFactory._getNewObject(Prefabs.FloatHArdCashItem));
        Assert.Same(b, ObjectFactory._getNewObject(Prefabs.FloatHArdCashItem));
        Assert.NotSame(a, ObjectFactory._getNewObject(Prefabs.FloatHArdCashItem));
        // A reused item starts from the world origin, where the callers place it from.
        Assert.Equal(System.Numerics.Vector3.Zero, a.Transform.Position);
        Assert.Equal(System.Numerics.Vector3.Zero, b.Transform.Position);
    }

    [Fact]
    public void AnItemGivenBackAfterThePoolWentWithItsSceneIsDestroyedAndUnknownPathsAreLogged()
    {
        var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
        var item = ObjectFactory._getNewObject(Prefabs.CoinPoolable)!;
        Assert.Equal(Prefabs.CoinPoolable, item._itemType);
        // The item was taken out before this, so it outlives the pool and has nowhere to return
        // to; _destroy must then destroy it.
        EngineObject.Destroy(pool.GameObject);
        _host.Step();
        item._destroy();
        _host.Step();
        Assert.True(item.IsNullOrDestroyed());

        new GameObject("ObjectPool").AddComponent<ObjectPool>();
        Assert.Null(ObjectFactory._getNewObject("Prefabs/Nothing"));
        // The whole message is compared, so the text must match letter for letter.
        Assert.Contains("resource can not be laoded", Logged);
    }
}
