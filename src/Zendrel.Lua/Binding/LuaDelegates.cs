/*
 * Maps delegate types to factories that wrap a script function in a delegate of that type.
 * Register fills the map, both Create overloads read it, and the ToAction and ToFunc extensions
 * build common shapes straight from Invoke without consulting it.
 */
using System.Collections.Concurrent;

namespace Zendrel.Lua;

/// <summary>The callback factory: turns script functions into native delegates. Generated bindings register a
/// factory for every delegate type their members take; Action and Func shapes are available directly.</summary>
public static class LuaDelegates
{
    /// <summary>
    /// Concurrent, so registering and creating may happen on different threads.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> s_factories = new()
    {
        [typeof(Action)] = fn => new Action(fn.Invoke),
    };

    /// <summary>
    /// Registering the same type again replaces its factory.
    /// </summary>
    public static void Register<TDelegate>(Func<LuaFunction, TDelegate> factory) where TDelegate : Delegate =>
        s_factories[typeof(TDelegate)] = factory;

    public static TDelegate Create<TDelegate>(LuaFunction function) where TDelegate : Delegate =>
        (TDelegate)Create(typeof(TDelegate), function);

    /// <summary>
    /// The lookup is by exact type: a factory for Action&lt;int&gt; does not serve
    /// Action&lt;long&gt;, which throws here until it has its own.
    /// </summary>
    public static Delegate Create(Type delegateType, LuaFunction function) =>
        s_factories.TryGetValue(delegateType, out var factory)
            ? factory(function)
            : throw new LuaBindingException($"no callback factory for {delegateType.Name}");

    /// <summary>
    /// The delegate holds the function itself as its target, so it stops being usable once that
    /// function is disposed.
    /// </summary>
    public static Action ToAction(this LuaFunction function) => function.Invoke;

    public static Action<T1> ToAction<T1>(this LuaFunction function) => function.Invoke;

    public static Action<T1, T2> ToAction<T1, T2>(this LuaFunction function) => function.Invoke;

    public static Action<T1, T2, T3> ToAction<T1, T2, T3>(this LuaFunction function) => function.Invoke;

    public static Func<TResult?> ToFunc<TResult>(this LuaFunction function) => function.Invoke<TResult>;

    public static Func<T1, TResult?> ToFunc<T1, TResult>(this LuaFunction function) => function.Invoke<T1, TResult>;

    public static Func<T1, T2, TResult?> ToFunc<T1, T2, TResult>(this LuaFunction function) => function.Invoke<T1, T2, TResult>;
}
