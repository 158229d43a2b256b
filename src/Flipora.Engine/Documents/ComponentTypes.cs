/*
 * Resolves a component's simple type name to its Type by reflection over the loaded assemblies.
 * Each lookup first scans the assemblies not seen before, so one loaded later is still picked up,
 * and then reads the name table. The table and the set of scanned assemblies are static and
 * shared, and both are touched only under the lock taken in Find.
 */
using System.Reflection;
using Flipora.Engine.Core;

namespace Flipora.Engine.Documents;

/// <summary>Finds component types by their simple name among the loaded assemblies, for documents that name them.</summary>
public static class ComponentTypes
{
    /// <summary>
    /// A null value marks a name that two types share, so Find answers null for it as for an
    /// unknown name.
    /// </summary>
    private static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    public static Type? Find(string name)
    {
        lock (ByName)
        {
            ScanNewAssemblies();
            return ByName.TryGetValue(name, out var type) ? type : null;
        }
    }

    private static void ScanNewAssemblies()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !Scanned.Add(assembly) || !References(assembly))
            {
                continue;
            }
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // Types that failed to load are null in the exception's list; the others can still
                // be registered.
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }
                // Two types of one simple name make the name unusable rather than picking one by accident.
                ByName[type.Name] = ByName.ContainsKey(type.Name) && ByName[type.Name] != type ? null : type;
            }
        }
    }

    private static bool References(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        if (assembly == engine)
        {
            return true;
        }
        var engineName = engine.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == engineName);
    }
}
