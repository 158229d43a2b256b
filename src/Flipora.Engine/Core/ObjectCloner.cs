/*
 * Builds a copy in separate passes. CopyTree first creates the objects and components, recording
 * each original with its copy in a map and in a list of pairs. CopyFields then fills in the pairs,
 * using the map to redirect references, and follows a per-type plan that reflection builds once
 * and a static table keeps. Last, the root is put under its parent and Lifecycle runs the creation
 * hooks, so Awake sees finished data.
 */
using System.Collections;
using System.Reflection;

namespace Flipora.Engine.Core;

/// <summary>
/// Deep copy of an object hierarchy. Data (public fields and fields marked <see cref="CopiedAttribute"/>) is copied; references to
/// objects inside the copied hierarchy point to their copies, references outside stay; shared assets are shared; anything else
/// (signals, buffers, run-time state) starts fresh from the constructor.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// How a field's value crosses over: as it is, redirected through the map, rebuilt element by
    /// element, or decided from the value found at run time.
    /// </summary>
    private enum FieldKind
    {
        Copy,
        Remap,
        Collection,
        Dynamic,
    }

    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind);

    private static readonly Dictionary<Type, FieldPlan[]> Plans = new();
    /// <summary>
    /// The field walk stops at these types, so run-time state such as the Awoken flag and the list
    /// slots is not taken over. What a copy needs from them is carried separately, by
    /// Transform.CopyFrom and SetEnabledSilently.
    /// </summary>
    private static readonly HashSet<Type> BaseTypes = [typeof(Component), typeof(Behaviour), typeof(Transform), typeof(EngineObject)];

    public static GameObject Clone(GameObject source, Transform? parent, bool worldPositionStays) => Clone(source, parent, worldPositionStays, out _);

    /// <summary>
    /// Finds the counterpart by position, not through the map. The original must lie in the
    /// source's hierarchy, as the climb ends only at the source's transform.
    /// </summary>
    public static Component FindMatchingComponent(GameObject source, GameObject copy, Component original)
    {
        var path = new List<int>();
        for (var t = original.Transform; t != source.Transform; t = t.Parent!)
        {
            path.Add(t.GetSiblingIndex());
        }
        var target = copy.Transform;
        // The path was gathered from the bottom up, so it is followed backwards. For a component
        // on child 0 of child 2 the path is 0, 2, and the descent takes child 2, then child 0.
        for (var i = path.Count - 1; i >= 0; i--)
        {
            target = target.GetChild(path[i]);
        }
        var index = IndexOf(original.GameObject.Components, original);
        return target.GameObject.Components[index];
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return i;
            }
        }
        return -1;
    }

    private static GameObject Clone(GameObject source, Transform? parent, bool worldPositionStays, out Dictionary<EngineObject, EngineObject> map)
    {
        // Compares by identity, so a type with its own Equals cannot merge two originals into one
        // entry.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyTree(source, map, pairs);
        // Waits until the whole tree exists, because a field may refer to an object that is
        // created later in the walk.
        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map);
        }
        // Parenting precedes the hooks: whether the copy is active, and so whether OnEnable runs,
        // depends on the parent.
        if (parent is not null)
        {
            root.Transform.SetParentQuietly(parent, worldPositionStays);
        }
        Lifecycle.CreatedTree(root);
        return root;
    }

    private static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        // Created from the source's run-time type, so a derived transform keeps its kind; a
        // non-public parameterless constructor will do.
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType(), nonPublic: true)!;
        var copy = GameObject.CreateForClone(source.Name, transform, live: true);
        copy.SetActiveQuietly(source.ActiveSelf);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        transform.CopyFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = transform;
        // Paired as well, because a derived transform may declare data fields of its own beyond
        // what CopyFrom handles.
        pairs.Add((source.Transform, transform));
        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.DestroyQueued)
            {
                // The transform is already made, and a component queued for destruction is left
                // out. A reference to one left out has no map entry and goes on pointing to the
                // original.
                continue;
            }
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Attaches without AddComponent, which would run Awake before the fields are filled
            // in.
            copy.AttachComponent(clone);
            // The enabled flag is private to Behaviour, outside the field plans. Setting it
            // silently avoids an early OnEnable or OnDisable.
            if (c is Behaviour b)
            {
                ((Behaviour)clone).SetEnabledSilently(b.Enabled);
            }
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.GameObject.DestroyQueued)
            {
                continue;
            }
            var childCopy = CopyTree(child.GameObject, map, pairs);
            childCopy.Transform.SetParentQuietly(transform, false);
            // Copied again after parenting, so the source's values have the last word over
            // anything the parenting changed.
            childCopy.Transform.CopyFrom(child);
        }
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var plan in PlanOf(from.GetType()))
        {
            var value = plan.Field.GetValue(from);
            switch (plan.Kind)
            {
                case FieldKind.Copy:
                    plan.Field.SetValue(to, value);
                    break;
                case FieldKind.Remap:
                    plan.Field.SetValue(to, Remap(value, map));
                    break;
                case FieldKind.Collection:
                    plan.Field.SetValue(to, CopyCollection(value, map));
                    break;
                case FieldKind.Dynamic:
                    // Other run-time types are passed over and the copy keeps what its constructor
                    // made: a list held in a field of type object is not taken over, while null
                    // is.
                    if (value is null || value is EngineObject || value is IAsset || value is string || value.GetType().IsValueType)
                    {
                        plan.Field.SetValue(to, Remap(value, map));
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// An object missing from the map lies outside the copied hierarchy, so its reference is kept
    /// unchanged.
    /// </summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map) =>
        value is EngineObject obj && map.TryGetValue(obj, out var copy) ? copy : value;

    private static object? CopyCollection(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Array array:
            {
                // A new array or list is made so that adding or replacing elements in the copy
                // leaves the original's collection alone. Elements are redirected like single
                // references.
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Remap(array.GetValue(i), map), i);
                }
                return copy;
            }
            case IList list:
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    copy.Add(Remap(item, map));
                }
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldPlan[] PlanOf(Type type)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(type, out var plan))
            {
                return plan;
            }
            var fields = new List<FieldPlan>();
            // Climbs class by class with DeclaredOnly, since reflection on a derived type does not
            // return the private fields of its bases, and those may be marked as copied.
            for (var t = type; t is not null && !BaseTypes.Contains(t); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Data is what is public or marked as copied; the rest is run-time state that starts fresh.
                    if (!f.IsPublic && !f.IsDefined(typeof(CopiedAttribute)) || f.IsDefined(typeof(NotCopiedAttribute))
                        || f.IsInitOnly && !IsData(f.FieldType))
                    {
                        // NotCopied wins over public and Copied. A readonly field passes only with
                        // a value type or string; a readonly list keeps the instance its
                        // constructor made.
                        continue;
                    }
                    var kind = KindOf(f.FieldType);
                    // A null kind leaves the field out of the plan, so the copy keeps its
                    // constructor's value.
                    if (kind is { } k)
                    {
                        fields.Add(new FieldPlan(f, k));
                    }
                }
            }
            plan = fields.ToArray();
            Plans[type] = plan;
            return plan;
        }
    }

    private static bool IsData(Type t) => t.IsValueType || t == typeof(string);

    private static FieldKind? KindOf(Type t)
    {
        // Assets are tested before engine objects, so a type that is both would be shared, not
        // redirected.
        if (IsData(t) || typeof(IAsset).IsAssignableFrom(t))
        {
            return FieldKind.Copy;
        }
        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            return FieldKind.Remap;
        }
        if (t.IsArray)
        {
            return IsElement(t.GetElementType()!) ? FieldKind.Collection : null;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsElement(t.GetGenericArguments()[0]) ? FieldKind.Collection : null;
        }
        // The declared type says too little here, so the choice is put off until the value is
        // known. Interfaces that can be enumerated, such as IList, are excluded and fall through
        // to null.
        if (t == typeof(object) || t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t))
        {
            return FieldKind.Dynamic;
        }
        return null;
    }

    /// <summary>
    /// Collections do not count as elements: a list of ints is copied, but a list of lists of ints
    /// is left out of the plan.
    /// </summary>
    private static bool IsElement(Type t) => IsData(t) || typeof(IAsset).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t);
}
