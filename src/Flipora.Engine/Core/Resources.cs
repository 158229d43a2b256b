namespace Flipora.Engine.Core;

/// <summary>The registry from resource path to resource. Object resources are built once into a template that copies are made from.</summary>
public static class Resources
{
    // Each thread runs its own run, so runs (tests) on different threads keep their own resources.
    private sealed class Registry
    {
        public readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
        public readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);
    }

    [ThreadStatic] private static Registry? _registry;

    private static Dictionary<string, Func<object>> Factories => (_registry ??= new Registry()).Factories;

    private static Dictionary<string, object> Loaded => (_registry ??= new Registry()).Loaded;

    /// <summary>
    /// Registers an object template builder; the builder runs once, at the first load, outside the scene, and what its behaviours
    /// declare they need is checked on what it built.
    /// </summary>
    public static void Register(string path, Func<GameObject> builder) => Replace(path, () =>
    {
        var built = builder();
        ComponentRequirements.CheckTree(built, path);
        return built;
    });

    /// <summary>Registers any other resource (a text, a sprite, a clip).</summary>
    public static void Register<T>(string path, Func<T> factory) where T : class => Replace(path, factory);

    public static void RegisterText(string path, string text) => Replace(path, () => new TextAsset(text));

    public static bool Exists(string path) => Factories.ContainsKey(path);

    public static IEnumerable<string> Paths => Factories.Keys;

    /// <summary>The object template at the path, or none when nothing is registered there.</summary>
    public static GameObject? Load(string path) => Load<GameObject>(path);

    public static T? Load<T>(string path) where T : class
    {
        if (Loaded.TryGetValue(path, out var cached))
        {
            return cached as T;
        }
        if (!Factories.TryGetValue(path, out var factory))
        {
            return null;
        }
        object value;
        using (Runtime.BeginAssetBuild())
        {
            value = factory();
        }
        Loaded[path] = value;
        return value as T;
    }

    public static TextAsset? LoadText(string path) => Load<TextAsset>(path);

    // A path registered again names a new resource: what was built from the old one is not served for it.
    private static void Replace(string path, Func<object> factory)
    {
        Factories[path] = factory;
        Loaded.Remove(path);
    }

    /// <summary>Forgets built templates (not registrations), so a test sees fresh ones.</summary>
    internal static void ClearLoaded() => Loaded.Clear();

    internal static void Reset() => _registry = new Registry();
}
