/*
 * Copies a tree in two passes. CopyNode builds the objects and attaches bare components without
 * running hooks, recording every source and its copy in a map; CopyFields then fills the recorded
 * component pairs. A field may refer to any part of the tree, so the map has to be complete before
 * the first field is copied. Pose and parent of the new root are set after that, and Created runs
 * last, so creation hooks see finished fields and the final placement.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zendrel.Engine;

/// <summary>
/// Deep copy of a scene object tree for Instantiate. Component fields are copied by value; references to objects
/// and components inside the copied tree point at their copies, arrays and lists are copied with their elements
/// remapped, other references are shared. Delegates and [NonSerialized] fields are left at their defaults.
/// </summary>
internal static class SceneCopier
{
    /// <summary>
    /// Keyed by the component's runtime type, so the reflection walk in CopyableFields is not
    /// repeated for each copy.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"cannot copy destroyed object '{original.Name}'", nameof(original));
        var runtime = EngineHost.Current?.Runtime ?? original.Runtime;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyNode(original, null, runtime, map, pairs);
        root.Name = original.Name + "(Clone)";

        foreach (var (source, copy) in pairs) CopyFields(source, copy, map);

        // Local values are kept only under a parent. With no parent the world pose is used
        // whatever the flag says: the copy of a child at world (5, 0, 0) becomes a root at (5, 0,
        // 0).
        if (parent != null && !worldPositionStays)
        {
            root.Transform.CopyLocalPose(original.Transform);
            root.Transform.SetParent(parent, false);
        }
        else
        {
            // The new root still has no parent here, so these setters write world values straight
            // into its local fields; SetParent then converts them.
            root.Transform.Position = original.Transform.Position;
            root.Transform.Rotation = original.Transform.Rotation;
            root.Transform.LocalScale = original.Transform.LossyScale;
            if (parent != null) root.Transform.SetParent(parent, true);
        }

        // An earlier hook in this loop may have destroyed a later component or its object, hence
        // the check on each.
        foreach (var (_, copy) in pairs)
            if (!copy.IsDestroyed && !copy.SceneObject.IsDestroyed) copy.Created();
        return root;
    }

    private static SceneObject CopyNode(SceneObject source, Transform? parent, SceneRuntime? runtime,
        Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name, runtime) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActive(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.CopyLocalPose(source.Transform);
        if (parent != null) copy.Transform.SetParent(parent, false);

        foreach (var component in source.Components)
        {
            // The SceneObject constructor has already made the copy's Transform, and its pose is
            // copied separately.
            if (component is Transform || component.IsDestroyed) continue;
            var cloned = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            // CopyFields stops below Behaviour, so the enabled state has to be carried over here.
            if (component is Behaviour sb) ((Behaviour)cloned).Enabled = sb.Enabled;
            copy.AttachComponent(cloned);
            map[component] = cloned;
            pairs.Add((component, cloned));
        }
        foreach (var child in source.Transform.Children.ToArray())
            CopyNode(child.SceneObject, copy.Transform, runtime, map, pairs);
        return copy;
    }

    private static void CopyFields(Component source, Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldCache.GetOrAdd(source.GetType(), CopyableFields))
            field.SetValue(copy, Remap(field.GetValue(source), map));
    }

    private static FieldInfo[] CopyableFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from the derived type, so each
        // level is asked for its own. The walk ends before Behaviour and Component, whose fields
        // belong to the copy itself.
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(f.FieldType)));
        return fields.ToArray();
    }

    // Lists of any element type are made by reflection: compiled ahead of time, their constructor must be kept for it.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                // A reference that leads out of the copied tree is not in the map and stays as it
                // is.
                return map.TryGetValue(obj, out var copy) ? copy : obj;
            case Array array:
                var arrayCopy = (Array)array.Clone();
                // Clone is shallow, which is enough for value elements; arrays of more than one
                // dimension also keep their original references.
                if (array.Rank == 1 && !array.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < array.Length; i++) arrayCopy.SetValue(Remap(array.GetValue(i), map), i);
                return arrayCopy;
            // Matches List<T> itself only; a class derived from it falls to the default case and
            // is shared. A list holding a child and an outside object becomes a new list holding
            // the child's copy and the same outside object.
            case IList list when value.GetType() is { IsGenericType: true } listType && listType.GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(listType)!;
                foreach (var item in list) listCopy.Add(Remap(item, map));
                return listCopy;
            default:
                return value;
        }
    }
}
