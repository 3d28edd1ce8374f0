using System.Collections.Concurrent;
using System.Reflection;

namespace Zendrel.Engine;

/// <summary>Finds component classes by full or simple name among the loaded assemblies.</summary>
public static class ComponentTypes
{
    static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<Assembly, Type[]> ComponentsOf = new();
    static readonly Assembly Engine = typeof(Component).Assembly;
    static readonly string EngineName = Engine.GetName().Name!;

    public static Type? Find(string name) => Cache.GetOrAdd(name, Search);

    /// <summary>The component classes <paramref name="assembly"/> defines.</summary>
    public static IReadOnlyList<Type> In(Assembly assembly) => ComponentsOf.GetOrAdd(assembly, ComponentClasses);

    static Type? Search(string name)
    {
        var candidates = AppDomain.CurrentDomain.GetAssemblies()
            .Where(MayHoldComponents)
            .SelectMany(a => ComponentsOf.GetOrAdd(a, ComponentClasses))
            .ToList();
        var exact = candidates.FirstOrDefault(t => t.FullName == name);
        if (exact != null) return exact;
        var bySimpleName = candidates.Where(t => t.Name == name).ToList();
        if (bySimpleName.Count > 1)
            throw new TemplateException($"component type '{name}' is ambiguous: {string.Join(", ", bySimpleName.Select(t => t.FullName))}");
        return bySimpleName.SingleOrDefault();
    }

    // Only the engine and the assemblies that reference it can define components: loading every type of the
    // framework's assemblies to look costs tens of milliseconds and some megabytes at start-up.
    static bool MayHoldComponents(Assembly assembly) =>
        !assembly.IsDynamic && (assembly == Engine || ReferencesEngine(assembly));

    static bool ReferencesEngine(Assembly assembly)
    {
        try
        {
            return assembly.GetReferencedAssemblies().Any(r => r.Name == EngineName);
        }
        catch (PlatformNotSupportedException)
        {
            // Compiled ahead of time, an assembly keeps no list of its references: only the framework's are left out.
            return !IsFramework(assembly.GetName().Name);
        }
    }

    static bool IsFramework(string? name) =>
        name is null or "mscorlib" or "netstandard" || name.StartsWith("System.", StringComparison.Ordinal)
        || name.StartsWith("Microsoft.", StringComparison.Ordinal);

    static Type[] ComponentClasses(Assembly assembly) =>
        LoadableTypes(assembly).Where(t => t.IsClass && !t.IsAbstract && typeof(Component).IsAssignableFrom(t)).ToArray();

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
