using System.Buffers;

namespace Zendrel.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a tag, a <see cref="Transform"/> and components.
/// A new object joins the running host's active scene as a root; one made while no host runs belongs to no
/// scene and gets creation hooks only.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;
    private Scene? _scene;
    private bool _destroying;

    internal readonly SceneRuntime? Runtime;

    public SceneObject(string name = "SceneObject") : this(name, EngineHost.Current?.Runtime) { }

    internal SceneObject(string name, SceneRuntime? runtime)
    {
        _name = name ?? throw new ArgumentNullException(nameof(name));
        Runtime = runtime;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        MoveToScene(runtime?.Scenes.Active);
    }

    public Transform Transform { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Rendering and ray-cast layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The scene the object's root belongs to; null for objects made with no host running.</summary>
    public Scene? Scene => Transform.Root.SceneObject._scene;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a component type that can be added", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>Searches this object and its descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in Transform.Subtree(includeInactive))
            if (obj.GetComponent<T>() is { } found) return found;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Transform.Subtree(includeInactive).SelectMany(o => o.GetComponents<T>()).ToArray();

    /// <summary>Calls the method named <paramref name="methodName"/> on every component that has one.</summary>
    /// <returns>Whether any component received the message.</returns>
    public bool SendMessage(string methodName, object? argument = null)
    {
        var received = false;
        foreach (var component in _components.ToArray())
        {
            if (component.IsDestroyed) continue;
            received |= MessageDispatch.Send(component, methodName, argument);
        }
        return received;
    }

    /// <summary>The first active object with this name; a name with '/' is a path from a root.</summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var runtime = EngineHost.Require().Runtime;
        if (!name.Contains('/'))
            return runtime.Scenes.AllObjects(includeInactive: false).FirstOrDefault(o => o.Name == name);
        var slash = name.IndexOf('/');
        foreach (var root in runtime.Scenes.Roots())
        {
            if (!root.ActiveInHierarchy || root.Name != name[..slash]) continue;
            if (root.Transform.Find(name[(slash + 1)..]) is { SceneObject.ActiveInHierarchy: true } found) return found.SceneObject;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag) =>
        EngineHost.Require().Runtime.Scenes.AllObjects(includeInactive: false).FirstOrDefault(o => o.Tag == tag);

    public static SceneObject[] FindObjectsWithTag(string tag) =>
        EngineHost.Require().Runtime.Scenes.AllObjects(includeInactive: false).Where(o => o.Tag == tag).ToArray();

    /// <summary>The first live component of type T on an active object of the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in EngineHost.Require().Runtime.Scenes.AllObjects(includeInactive))
            if (obj.GetComponent<T>() is { } found) return found;
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        FindObjectsOfType(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>Fills <paramref name="found"/> (cleared first) with the live components of type T in scene order,
    /// allocating nothing else: for callers that look every frame.</summary>
    public static void FindObjectsOfType<T>(List<T> found, bool includeInactive = false) where T : class
    {
        found.Clear();
        EngineHost.Require().Runtime.Scenes.CollectComponents(found, includeInactive);
    }

    internal IReadOnlyList<Component> Components => _components;

    internal int IndexOfComponent(Component component) => _components.IndexOf(component);

    internal Component ComponentAt(int index) => _components[index];

    internal Component AddComponent(Component component)
    {
        AttachComponent(component);
        component.Created();
        return component;
    }

    /// <summary>Adds a component without running its creation hooks (used while copying a tree).</summary>
    internal void AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"scene object '{_name}' is destroyed");
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component.IsDestroyed || !_components.Contains(component)) return;
        component.Destroying();
        _components.Remove(component);
        component.IsDestroyed = true;
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = _activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        // Copies, since the hooks may add or remove components and children; pooled, as rows of a culled list
        // are switched on and off while it scrolls.
        int count = _components.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(components);
        try
        {
            for (int i = 0; i < count; i++)
                if (!components[i].IsDestroyed) components[i].OnHierarchyActiveChanged(active);
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var children = Transform.AllChildren;
        count = children.Count;
        if (count == 0) return;
        var snapshot = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++) snapshot[i].SceneObject.RefreshActiveInHierarchy();
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(snapshot, clearArray: true);
        }
    }

    /// <summary>Makes this root object a member of <paramref name="scene"/>, leaving its old scene.</summary>
    internal void MoveToScene(Scene? scene)
    {
        _scene?.RemoveRoot(this);
        _scene = scene;
        scene?.AddRoot(this);
        Runtime?.Scenes.HierarchyChanged();
    }

    internal void DestroyNow()
    {
        if (_destroying) return;
        var subtree = Transform.Subtree(includeInactive: true).ToList();
        foreach (var obj in subtree) obj._destroying = true;
        foreach (var obj in subtree)
            foreach (var component in obj._components.ToArray())
                if (!component.IsDestroyed) component.Destroying();
        var batch = Runtime?.Scenes.Destroying;
        if (Transform.Parent != null) Transform.Detach(batch);
        else if (batch is { IsOpen: true } && _scene != null)
        {
            batch.LeftScene(_scene);
            _scene = null;
        }
        else MoveToScene(null);
        foreach (var obj in subtree)
        {
            obj.IsDestroyed = true;
            foreach (var component in obj._components) component.IsDestroyed = true;
        }
    }
}
