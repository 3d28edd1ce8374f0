using Zendrel.Engine;

namespace Zendrel;

// Generic component helpers for native code; scripts cannot call generic methods.
public static partial class Util
{
    /// <summary>Component T of the descendant of go at the path subnode, or null.</summary>
    public static T? Get<T>(SceneObject go, string subnode) where T : class => Get<T>(go.Transform, subnode);

    public static T? Get<T>(Component go, string subnode) where T : class => go.Transform.Find(subnode)?.SceneObject.GetComponent<T>();

    /// <summary>Removes every component T of go at once, then adds a new one.</summary>
    public static T Add<T>(SceneObject go) where T : Component, new()
    {
        foreach (var old in go.GetComponents<T>()) EngineObject.DestroyImmediate(old);
        return go.AddComponent<T>();
    }

    public static T Add<T>(Transform go) where T : Component, new() => Add<T>(go.SceneObject);

    /// <summary>Every component T of the object and its descendants (inactive ones too), depth first, parent before children.</summary>
    public static T[] SelfGetComponentsInChildren<T>(Transform transform) where T : class =>
        transform.SceneObject.GetComponentsInChildren<T>(includeInactive: true);

    /// <summary>Appends component T of every descendant (not the object itself) to list, depth first.</summary>
    public static void GetAllFixedComponent<T>(Transform transform, List<T> list) where T : class
    {
        foreach (var child in transform.Children)
        {
            if (child.SceneObject.GetComponent<T>() is { } found) list.Add(found);
            GetAllFixedComponent(child, list);
        }
    }
}
