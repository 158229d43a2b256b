/*
 * Drives components through awake, enable, disable and destroy, using the Awoken and
 * Enabled_Called flags on each behaviour to keep the paired hooks from repeating. A new component
 * or copied tree is awoken first and activated only if its object is active; later changes of
 * activity walk down the tree through PropagateActive. Destruction disables a behaviour before
 * destroying it and takes children before their parent. Enable and Disable also add the behaviour
 * to the runtime's per-frame work and take it out again.
 */
namespace Flipora.Engine.Core;

/// <summary>Runs the creation, enable, disable and destroy hooks in the runtime's order.</summary>
internal static class Lifecycle
{
    /// <summary>A component was added to a live object.</summary>
    public static void Created(Component component)
    {
        if (component is Behaviour b)
        {
            Awaken(b);
        }
        // Awake may have switched the object off or destroyed the component, so both are read only
        // after it has run.
        if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }
        Activate(component);
    }

    /// <summary>A copied hierarchy entered the scene: every creation hook first, then the enable hooks of what is active.</summary>
    public static void CreatedTree(GameObject root)
    {
        // Awake also runs on inactive objects. Finishing this pass first means an OnEnable in the
        // copy can rely on its other behaviours being awoken.
        AwakenTree(root);
        if (root.ActiveInHierarchy)
        {
            PropagateActive(root, true);
        }
    }

    private static void AwakenTree(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                Awaken(b);
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            AwakenTree(children[i].GameObject);
        }
    }

    private static void Awaken(Behaviour b)
    {
        if (b.Awoken)
        {
            return;
        }
        // Set before the hook, so a nested call that reaches this behaviour during its own Awake
        // returns early.
        b.Awoken = true;
        Runtime.Services.Created(b);
        b.Awake();
    }

    /// <summary>The object changed its active state in the hierarchy; tell its components and those of its active children.</summary>
    public static void PropagateActive(GameObject go, bool active)
    {
        var components = go.Components;
        // A hook may add components during the loop. Count is read again each turn, so they are
        // visited too, and the flag test in Activate prevents a second OnEnable.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (active)
            {
                Activate(c);
            }
            else
            {
                Deactivate(c);
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child that is switched off itself was inactive before and stays so, hence its
            // whole branch sees no change.
            if (child.ActiveSelf)
            {
                PropagateActive(child, active);
            }
        }
    }

    private static void Activate(Component c)
    {
        c.OnActiveChanged(true);
        if (c is Behaviour b && b.Enabled && b.Awoken && !b.Enabled_Called)
        {
            Enable(b);
        }
    }

    private static void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.Enabled_Called)
            {
                Disable(b);
            }
            // Routines are stopped even when the behaviour was not enabled.
            Runtime.Routines.StopAll(b);
        }
        c.OnActiveChanged(false);
    }

    public static void Enable(Behaviour b)
    {
        b.Enabled_Called = true;
        Runtime.Register(b);
        Runtime.Services.Enabled(b);
        b.OnEnable();
    }

    public static void Disable(Behaviour b)
    {
        b.Enabled_Called = false;
        Runtime.Unregister(b);
        b.OnDisable();
    }

    /// <summary>End-of-frame destruction of an object with its children, or of a single component.</summary>
    public static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.Transform.DetachFromParentOnDestroy();
                break;
            // A transform does not go alone: destroying it destroys its whole object. This case
            // must stand before Component, which would also match it.
            case Transform t:
                DestroyNow(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.DetachComponent(c);
                break;
        }
    }

    private static void DestroyTree(GameObject go)
    {
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i].GameObject);
        }
        var components = go.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            DestroyComponent(components[i]);
        }
        // Marked after the components are done, so their hooks do not yet see this object as
        // destroyed.
        go.IsDestroyed = true;
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c is Behaviour b)
        {
            if (b.Enabled_Called)
            {
                Disable(b);
            }
            Runtime.Routines.StopAll(b);
            // OnDestroy is paired with Awake: a behaviour that was never awoken gets neither.
            if (b.Awoken)
            {
                b.OnDestroy();
                Runtime.Services.Destroyed(b);
            }
            b.EndSubscriptions();
        }
        c.OnRemoved();
        c.IsDestroyed = true;
    }
}
