namespace Flipora.Engine.Core;

/// <summary>Named scenes: each is a list of preparation steps (loading assets) and a builder of its objects.</summary>
public static class SceneManager
{
    // Each thread runs its own run, so runs (tests) on different threads keep their own scenes.
    private sealed class Registry
    {
        public readonly Dictionary<string, (Func<IReadOnlyList<Action>> Steps, Action Build)> Scenes = new(StringComparer.Ordinal);
        public readonly SceneLoadSystem Loader = new();
        public TimeSpan FrameBudget = TimeSpan.FromMilliseconds(8);
        public string? ActiveScene;
    }

    [ThreadStatic] private static Registry? _registry;

    private static Registry R => _registry ??= new Registry();

    private static Dictionary<string, (Func<IReadOnlyList<Action>> Steps, Action Build)> Scenes => R.Scenes;

    private static SceneLoadSystem Loader => R.Loader;

    /// <summary>Time a frame may spend on preparation, so the loader screen keeps animating.</summary>
    public static TimeSpan FrameBudget
    {
        get => R.FrameBudget;
        set => R.FrameBudget = value;
    }

    public static string? ActiveScene
    {
        get => R.ActiveScene;
        private set => R.ActiveScene = value;
    }

    /// <summary>Whether a scene is being prepared or waits to replace the current one.</summary>
    public static bool IsLoading => Runtime.GetSystem<SceneLoadSystem>() is not null && Loader.Pending.Count > 0;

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
            Runtime.AddSystem(Hosting.FramePhase.FrameEnd, Hosting.FrameOrder.SceneLoads, Loader);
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

    internal static void Reset() => _registry = new Registry();

    /// <summary>Puts another run's scenes in place (a fresh set for none) and returns the ones that were.</summary>
    internal static object? Exchange(object? next)
    {
        var old = _registry;
        _registry = (Registry?)next;
        return old;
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
