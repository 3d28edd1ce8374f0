using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Zendrel.Engine;

namespace Zendrel;

public static partial class Util
{
    /// <summary>The descendant of go at the path subnode ("a/b"), or null.</summary>
    public static SceneObject? Child(SceneObject go, string subnode) => Child(Required(go).Transform, subnode);

    public static SceneObject? Child(Transform go, string subnode) => Required(go).Find(subnode)?.SceneObject;

    /// <summary>The object at the path subnode below go's parent, or null (also when go has no parent).</summary>
    public static SceneObject? Peer(SceneObject go, string subnode) => Peer(Required(go).Transform, subnode);

    public static SceneObject? Peer(Transform go, string subnode) => Required(go).Parent?.Find(subnode)?.SceneObject;

    /// <summary>Puts target and its descendants that are active in the hierarchy on layer.</summary>
    public static void SetAllChildrenLay(SceneObject target, int layer)
    {
        Required(target).Layer = layer;
        foreach (var transform in target.GetComponentsInChildren<Transform>())
            transform.SceneObject.Layer = layer;
    }

    /// <summary>Destroys every child of transform (at the end of the frame), the last one first.</summary>
    public static void ClearChild(Transform transform)
    {
        for (var i = Required(transform).ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(transform.GetChild(i).SceneObject);
    }

    /// <summary>Sends the message function to go's components when go exists; no receiver is needed.</summary>
    public static void SendMessage(SceneObject? go, string function)
    {
        if (go is { IsAlive: true }) go.SendMessage(function);
    }

    public static void SendMessage(SceneObject? go, string function, string text)
    {
        if (go is { IsAlive: true }) go.SendMessage(function, text);
    }

    /// <summary>go's component of the class named classname (the app's own code first), added when go has none.</summary>
    /// <exception cref="ArgumentException">No component class has that name.</exception>
    public static Component AddComponent(SceneObject go, string classname)
    {
        var type = ComponentType(classname);
        return Required(go).GetComponent(type) ?? go.AddComponent(type);
    }

    static Type ComponentType(string classname) =>
        FindComponentType(typeof(Util).Assembly, classname) ?? ComponentTypes.Find(classname)
        ?? throw new ArgumentException($"no component class is named '{classname}'", nameof(classname));

    /// <summary>go's component of the class named classname (the app's own code first), or null when go has none;
    /// nothing is added.</summary>
    /// <exception cref="ArgumentException">No component class has that name.</exception>
    public static Component? GetComponent(SceneObject go, string classname) => Required(go).GetComponent(ComponentType(classname));

    /// <summary>Adds a component of the class assembly + "." + classname from the loaded code library named assembly.</summary>
    /// <exception cref="ArgumentException">No such library is loaded, or it has no such component class.</exception>
    public static Component AddComponent(SceneObject go, string assembly, string classname)
    {
        var library = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == assembly)
            ?? throw new ArgumentException($"no code library named '{assembly}' is loaded", nameof(assembly));
        var type = FindComponentType(library, assembly + "." + classname)
            ?? throw new ArgumentException($"'{assembly}' has no component class '{assembly}.{classname}'", nameof(classname));
        return Required(go).AddComponent(type);
    }

    /// <summary>The built-in object template name (a ".json" template of the packaged resources), or null.</summary>
    public static Template? LoadPrefab(string name)
    {
        return PackagedResources.FindFile(name, ".json") is { } path ? Template.Load(path) : null;
    }

    /// <summary>A copy of srcObj named objName at srcObj's world pose, under srcObj's parent.</summary>
    public static SceneObject CloneObject(SceneObject srcObj, string objName) => CloneObject(srcObj, objName, false);

    /// <summary>As <see cref="CloneObject(SceneObject, string)"/>; the copy's local scale is reset to one when asked.</summary>
    public static SceneObject CloneObject(SceneObject srcObj, string objName, bool resetLocalScale)
    {
        var copy = EngineObject.Instantiate(Required(srcObj), srcObj.Transform.Parent, worldPositionStays: true);
        copy.Name = objName;
        if (resetLocalScale) copy.Transform.LocalScale = Vector3.One;
        return copy;
    }

    /// <summary>Sets obj's local rotation from Euler angles in degrees.</summary>
    public static void SetLocalRotation(SceneObject obj, Vector3 ve) => Required(obj).Transform.LocalEulerAngles = ve;

    /// <summary>Destroys obj at the end of the frame.</summary>
    public static void DestroyObj(SceneObject? obj) => EngineObject.Destroy(obj);

    static Type? FindComponentType(Assembly assembly, string name)
    {
        var type = assembly.GetType(name) ?? assembly.GetTypes().FirstOrDefault(t => t.Name == name);
        return type is { IsClass: true, IsAbstract: false } && typeof(Component).IsAssignableFrom(type) ? type : null;
    }

    /// <summary>obj itself; a missing or destroyed object is an error naming the parameter.</summary>
    static T Required<T>(T? obj, [CallerArgumentExpression(nameof(obj))] string? name = null) where T : EngineObject =>
        obj is { IsAlive: true } ? obj : throw new ArgumentException(obj is null ? "the object is missing" : $"'{obj.Name}' was destroyed", name);
}
