using System.Collections.Concurrent;
using System.Reflection;

namespace Zendrel.Engine;

/// <summary>Finds component classes by full or simple name among the loaded assemblies.</summary>
public static class ComponentTypes
{
    static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    public static Type? Find(string name) => Cache.GetOrAdd(name, Search);

    static Type? Search(string name)
    {
        var candidates = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic)
            .SelectMany(LoadableTypes)
            .Where(t => t.IsClass && !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
            .ToList();
        var exact = candidates.FirstOrDefault(t => t.FullName == name);
        if (exact != null) return exact;
        var bySimpleName = candidates.Where(t => t.Name == name).ToList();
        if (bySimpleName.Count > 1)
            throw new TemplateException($"component type '{name}' is ambiguous: {string.Join(", ", bySimpleName.Select(t => t.FullName))}");
        return bySimpleName.SingleOrDefault();
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
