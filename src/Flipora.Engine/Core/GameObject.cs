/*
 * Holds a scene node's own state and its component list, with the transform as the first
 * component, and searches components up and down the tree through the transform links. Whether the
 * object is live is fixed in the constructor from the runtime's asset-build state. Live objects
 * are added as roots and hand new components and effective changes of activity to Lifecycle, which
 * runs the hooks. A component must be attached before its hooks run, since attaching is what gives
 * it its owner.
 */
namespace Flipora.Engine.Core;

/// <summary>A node of the scene: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private string _name;
    private int _layer;

    public GameObject(string name = "GameObject") : this(name, new Transform())
    {
    }

    private GameObject(string name, Transform transform)
    {
        _name = name;
        IsLive = !Runtime.IsBuildingAsset;
        Transform = transform;
        transform.Attach(this);
        _components.Add(transform);
        if (IsLive)
        {
            Runtime.AddRoot(this);
        }
    }

    /// <summary>Creates an object whose transform is of a derived kind (the UI's rect transform).</summary>
    public static GameObject CreateWith<TTransform>(string name) where TTransform : Transform, new() => new(name, new TTransform());

    /// <summary>
    /// The constructor reads IsBuildingAsset once, so for a copy that is not live the build scope
    /// has to be open around that call; it ends when the method returns.
    /// </summary>
    internal static GameObject CreateForClone(string name, Transform transform, bool live)
    {
        using var scope = live ? default : Runtime.BeginAssetBuild();
        return new GameObject(name, transform);
    }

    public override string Name { get => _name; set => _name = value; }

    /// <summary>False for templates (loaded resources): they run no lifecycle and are never drawn.</summary>
    public bool IsLive { get; }

    public Transform Transform { get; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
            {
                return;
            }
            _layer = value;
            // Only this object's components are told; the children keep their own layer.
            for (var i = 0; i < _components.Count; i++)
            {
                _components[i].OnLayerChanged();
            }
        }
    }

    public string Tag { get; set; } = "";

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Asks each parent in turn, so one inactive ancestor makes the whole branch below it inactive.
    /// A template gives false whatever its flags say.
    /// </summary>
    public bool ActiveInHierarchy => IsLive && !IsDestroyed && _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    internal IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Changes the flag alone: no hooks run and the children are not told.
    /// </summary>
    internal void SetActiveQuietly(bool value) => _activeSelf = value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        // Under an inactive parent the flag flips but both readings are false, so no hooks run.
        // They follow when the parent is activated, because the propagation then looks at
        // ActiveSelf.
        if (wasActive != isActive)
        {
            Lifecycle.PropagateActive(this, isActive);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        if (IsLive)
        {
            Lifecycle.Created(component);
        }
        return component;
    }

    /// <summary>Adds a component of a type known only at run time (documents name their components).</summary>
    public Component AddComponent(Type type)
    {
        // A transform is refused because the constructor has already given the object its own, and
        // the Transform property cannot be set again.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        if (IsLive)
        {
            Lifecycle.Created(component);
        }
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // A component queued for destruction stays in the list until it is actually destroyed,
            // but lookups stop finding it at once.
            if (c is T t && !c.DestroyQueued)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole tree
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyQueued)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are never active in the hierarchy, so the IsLive test keeps them searchable.
        // In a live tree an inactive branch is cut off here unless the caller includes it.
        if (!includeInactive && !ActiveInHierarchy && IsLive)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsLive)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores the active state.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
