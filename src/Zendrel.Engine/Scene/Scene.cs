namespace Zendrel.Engine;

/// <summary>A set of root objects loaded together.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public int RootCount => RootTransforms.Count;

    public SceneObject[] GetRootObjects() => RootTransforms.Select(t => t.SceneObject).ToArray();

    internal void AddRoot(SceneObject obj) => RootTransforms.Add(obj.Transform);

    internal void RemoveRoot(SceneObject obj) => RootTransforms.Remove(obj.Transform);

    public override string ToString() => Name;
}
