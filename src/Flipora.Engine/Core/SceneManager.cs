namespace Flipora.Engine.Core;

/// <summary>Named scenes: each is a list of preparation steps (loading assets) and a builder of its objects.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, (Func<IReadOnlyList<Action>> Steps, Action Build)> Scenes = new(StringComparer.Ordinal);
    private static readonly SceneLoadSystem Loader = new();

    /// <summary>Time a frame may spend on preparation, so the loader screen keeps animating.</summary>
    public static TimeSpan FrameBudget { get; set; } = TimeSpan.FromMilliseconds(8);

    public static string? ActiveScene { get; private set; }

    public static void Register(string name, Action build, Func<IReadOnlyList<Action>>? preparation = null) =>
        Scenes[name] = (preparation ?? (static () => Array.Empty<Action>()), build);

    /// <summary>Replaces the scene at once: every object of the current scene is destroyed at the end of the frame.</summary>
    public static void LoadScene(string name)
    {
        var (steps, build) = Lookup(name);
        foreach (var step in steps())
        {
            step();
        }
        Activate(name, build);
    }

    public static SceneLoad LoadSceneAsync(string name)
    {
        var (steps, build) = Lookup(name);
        var load = new SceneLoad(name, steps(), build);
        if (Runtime.GetSystem<SceneLoadSystem>() is null)
        {
            Runtime.AddSystem(Loader);
        }
        Loader.Pending.Add(load);
        return load;
    }

    private static (Func<IReadOnlyList<Action>> Steps, Action Build) Lookup(string name) =>
        Scenes.TryGetValue(name, out var scene) ? scene : throw new InvalidOperationException($"no scene \"{name}\"");

    internal static void Activate(string name, Action build)
    {
        foreach (var root in Runtime.SceneRoots.ToArray())
        {
            EngineObject.Destroy(root);
        }
        Runtime.FlushDestroyed();
        ActiveScene = name;
        build();
    }

    internal static void Reset()
    {
        Scenes.Clear();
        Loader.Pending.Clear();
        ActiveScene = null;
        FrameBudget = TimeSpan.FromMilliseconds(8);
    }

    private sealed class SceneLoadSystem : IEngineSystem
    {
        public readonly List<SceneLoad> Pending = new();

        public void OnFrameEnd()
        {
            for (var i = 0; i < Pending.Count; i++)
            {
                var load = Pending[i];
                if (!load.IsPrepared)
                {
                    load.Prepare(FrameBudget);
                    continue;
                }
                if (load.AllowSceneActivation)
                {
                    Pending.RemoveAt(i);
                    Activate(load.SceneName, load.Build);
                    load.IsDone = true;
                    return;
                }
            }
        }
    }
}
