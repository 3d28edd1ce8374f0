/*
 * Calls a component method chosen by name and argument at run time. Send gets the cached
 * candidates for the type and name, lets Pick choose one and invokes it. Its result tells whether
 * a method was found, not whether it succeeded: an exception thrown inside the method is logged
 * and still gives true.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zendrel.Engine;

/// <summary>Finds and calls a component's method by name for SendMessage; lookups are cached per type and name.</summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static bool Send(Component target, string methodName, object? argument)
    {
        var candidates = Cache.GetOrAdd((target.GetType(), methodName), static key => Candidates(key.Item1, key.Item2));
        var method = Pick(candidates, argument);
        if (method == null) return false;
        try
        {
            method.Invoke(target, method.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Error($"{target.GetType().Name}.{methodName} on '{target.Name}' failed: {e.InnerException.Message}", e.InnerException);
        }
        return true;
    }

    private static MethodInfo[] Candidates(Type type, string name)
    {
        var found = new List<MethodInfo>();
        // Walks from the most derived type up to, but excluding, Component. DeclaredOnly at each
        // level also reaches private methods of base classes, which a single query on the derived
        // type would omit; the order makes derived methods win in Pick.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            found.AddRange(t.GetMethods(Flags | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1
                            && m.GetParameters().All(p => !p.ParameterType.IsByRef)));
        return found.ToArray();
    }

    /// <summary>
    /// A non-null argument prefers a one-parameter method that accepts it, then falls back to a
    /// parameterless one, dropping the argument. With null the parameterless method comes first, so
    /// given M() and M(string), null calls M() and "a" calls M(string).
    /// </summary>
    private static MethodInfo? Pick(MethodInfo[] candidates, object? argument)
    {
        if (argument != null && candidates.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType.IsInstanceOfType(argument)) is { } typed)
            return typed;
        return candidates.FirstOrDefault(m => m.GetParameters().Length == 0)
               ?? (argument == null ? candidates.FirstOrDefault(m => m.GetParameters() is [var p] && AcceptsNull(p.ParameterType)) : null);
    }

    private static bool AcceptsNull(Type type) => !type.IsValueType || Nullable.GetUnderlyingType(type) != null;
}
