using System.Reflection;
using Flipora.Engine.Core;

namespace Flipora.Engine.Documents;

/// <summary>Finds component types by their simple name among the loaded assemblies, for documents that name them.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    /// <summary>
    /// The component types of that simple name, ordered by full name: none, the one a document means, or several (the name is
    /// ambiguous and a document cannot use it, rather than getting one of them by accident).
    /// </summary>
    public static IReadOnlyList<Type> Named(string name)
    {
        lock (ByName)
        {
            ScanNewAssemblies();
            return ByName.TryGetValue(name, out var types) ? types.ToArray() : [];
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
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }
                if (!ByName.TryGetValue(type.Name, out var named))
                {
                    ByName[type.Name] = named = new List<Type>();
                }
                if (!named.Contains(type))
                {
                    named.Add(type);
                    named.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
                }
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
        try
        {
            return assembly.GetReferencedAssemblies().Any(r => r.Name == engineName);
        }
        catch (PlatformNotSupportedException)
        {
            // A program compiled ahead of time keeps no reference lists; its assemblies are the few it was built with.
            return true;
        }
    }
}
