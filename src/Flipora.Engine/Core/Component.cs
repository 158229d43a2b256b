namespace Flipora.Engine.Core;

/// <summary>A part of a game object. Behaviours add the lifecycle; plain components are data (transforms, colliders, renderers).</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    internal virtual void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called by the runtime when the component's object becomes active or inactive in the hierarchy (for non-behaviour systems such as physics and drawing).</summary>
    protected internal virtual void OnActiveChanged(bool active)
    {
    }

    /// <summary>Called when the component's object or one above it was moved under another parent.</summary>
    internal virtual void OnParentChanged()
    {
    }

    /// <summary>Called on a component that watches its transform (<see cref="Transform.Watch"/>) when the world placement goes stale.</summary>
    internal virtual void OnWorldMoved()
    {
    }

    /// <summary>Called when the component's object was put on another layer.</summary>
    internal virtual void OnLayerChanged()
    {
    }

    /// <summary>Called once when the component is destroyed, after the behaviours' hooks.</summary>
    protected internal virtual void OnRemoved()
    {
    }
}
