using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Flipora.Engine.Core;

/// <summary>Checks what behaviours declare with <see cref="RequiresComponentAttribute"/> on a built object tree.</summary>
internal static class ComponentRequirements
{
    private readonly record struct Requirement(MemberInfo? Member, Type Needed);

    private static readonly ConcurrentDictionary<Type, Requirement[]> ByType = new();

    /// <summary>
    /// The first requirement of the component that its tree does not meet, as a fault for a reader of the document: null
    /// when all are met. <paramref name="member"/> is then the field path below the component ("" for its own object,
    /// "Teeth[1]" for an entry of a list).
    /// </summary>
    public static string? Check(Component component, out string member)
    {
        member = "";
        var type = component.GetType();
        foreach (var requirement in Of(type))
        {
            if (requirement.Member is null)
            {
                if (!Carries(component.GameObject, requirement.Needed))
                {
                    return $"{type.Name} needs a {requirement.Needed.Name} on its own object \"{component.GameObject.Name}\"";
                }
                continue;
            }
            var value = requirement.Member is FieldInfo f ? f.GetValue(component) : ((PropertyInfo)requirement.Member).GetValue(component);
            if (value is IEnumerable list and not EngineObject)
            {
                var i = 0;
                foreach (var item in list)
                {
                    if (Missing(item, requirement.Needed) is { } target)
                    {
                        member = $"{requirement.Member.Name}[{i}]";
                        return Fault(type, requirement, target);
                    }
                    i++;
                }
            }
            else if (Missing(value, requirement.Needed) is { } target)
            {
                member = requirement.Member.Name;
                return Fault(type, requirement, target);
            }
        }
        return null;
    }

    /// <summary>Checks every component of the tree, failing with the resource and the object that break a requirement.</summary>
    public static void CheckTree(GameObject root, string resource)
    {
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (Check(components[i], out var member) is { } fault)
            {
                var at = PathOf(components[i].GameObject);
                var field = components[i].GetType().Name + (member.Length == 0 ? "" : "." + member);
                throw new InvalidOperationException($"resource \"{resource}\": object \"{at}\", {field}: {fault}");
            }
        }
        foreach (var child in root.Transform.Children)
        {
            CheckTree(child.GameObject, resource);
        }
    }

    private static string Fault(Type type, Requirement requirement, GameObject target) =>
        $"{type.Name} needs a {requirement.Needed.Name} on \"{PathOf(target)}\"";

    // The object the reference points at, when it lacks the component; an unset reference is not a fault here.
    private static GameObject? Missing(object? value, Type needed)
    {
        var target = value switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => null,
        };
        return target is null || Carries(target, needed) ? null : target;
    }

    private static bool Carries(GameObject go, Type needed)
    {
        foreach (var c in go.Components)
        {
            if (needed.IsInstanceOfType(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The object's path from its tree's root, written as a document refers to it ("@Panel/Score", "@" the root).</summary>
    private static string PathOf(GameObject go)
    {
        var path = "";
        for (var t = go.Transform; t.Parent is not null; t = t.Parent)
        {
            path = path.Length == 0 ? t.GameObject.Name : $"{t.GameObject.Name}/{path}";
        }
        return "@" + path;
    }

    private static Requirement[] Of(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var found = new List<Requirement>();
        foreach (var attribute in t.GetCustomAttributes<RequiresComponentAttribute>(inherit: true))
        {
            found.Add(new Requirement(null, attribute.Type));
        }
        const BindingFlags members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
        {
            foreach (var member in k.GetFields(members).Cast<MemberInfo>().Concat(k.GetProperties(members)))
            {
                foreach (var attribute in member.GetCustomAttributes<RequiresComponentAttribute>())
                {
                    found.Add(new Requirement(member, attribute.Type));
                }
            }
        }
        return found.ToArray();
    });
}
