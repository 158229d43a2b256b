using Flipora.Engine.Core;

namespace Flipora.Engine.Hosting;

/// <summary>
/// Finds objects by name or by a slash path that ends in the name ("Panel/PlayButton"): the top popup first, then the current
/// screen, then the rest of the scene. The first place with any match decides; more than one match there is ambiguous.
/// </summary>
public sealed class ObjectFinder
{
    public IScreenProbe? Screens { get; set; }

    public FindResult Find(string path, Func<GameObject, bool>? filter = null)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var matches = new List<GameObject>();
        foreach (var place in Places())
        {
            matches.Clear();
            Collect(place, segments, filter, matches);
            if (matches.Count > 0)
            {
                return new FindResult(matches.Count == 1 ? matches[0] : null, matches.Count);
            }
        }
        matches.Clear();
        foreach (var root in Runtime.SceneRoots)
        {
            Collect(root, segments, filter, matches);
        }
        return new FindResult(matches.Count == 1 ? matches[0] : null, matches.Count);
    }

    private IEnumerable<GameObject> Places()
    {
        if (Screens?.TopPopup is { } popup)
        {
            yield return popup;
        }
        if (Screens?.CurrentScreen is { } screen)
        {
            yield return screen;
        }
    }

    private static void Collect(GameObject go, string[] segments, Func<GameObject, bool>? filter, List<GameObject> matches)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        if (Matches(go, segments) && (filter is null || filter(go)))
        {
            matches.Add(go);
        }
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, segments, filter, matches);
        }
    }

    private static bool Matches(GameObject go, string[] segments)
    {
        var t = go.Transform;
        for (var i = segments.Length - 1; i >= 0; i--)
        {
            if (t is null || t.Name != segments[i])
            {
                return false;
            }
            t = t.Parent;
        }
        return true;
    }
}
