/*
 * Turns a parsed template into live objects in three passes over one list of pending components.
 * CreateNode first builds the whole object tree and records each component with its declaration
 * and location. SetMembers then assigns the converted values, which must wait for the full tree
 * because a value may refer to a node further down. Created runs last, so a hook finds the members
 * of the other components already set. FindMember, with its cache, is also the lookup that
 * Template and ComponentSchema use.
 */
using System.Reflection;
using System.Text.Json;

namespace Zendrel.Engine;

/// <summary>Builds live scene objects from a <see cref="Template"/>: objects first, then members, then creation hooks.</summary>
internal static class TemplateBuilder
{
    public static SceneObject Build(Template template, Transform? parent, ITemplateAssets? assets)
    {
        var pending = new List<(Component Component, TemplateComponent Source, string Where)>();
        var root = CreateNode(template.Root, parent, pending, "root");
        // Paths start at the template's root, whatever parent it was put under; the empty path is
        // the root itself.
        SceneObject? FindNode(string path) => path.Length == 0 ? root : root.Transform.Find(path)?.SceneObject;

        // A value that cannot be set leaves a half-filled tree, so the whole tree is destroyed
        // before the exception goes on. No Created hook has run by then.
        try
        {
            foreach (var (component, source, where) in pending)
                SetMembers(component, source, assets, FindNode, template.SourceName, where);
        }
        catch
        {
            EngineObject.DestroyImmediate(root);
            throw;
        }
        // An earlier hook may destroy components still waiting in the list, so the test is made
        // just before each call.
        foreach (var (component, _, _) in pending)
            if (!component.IsDestroyed) component.Created();
        return root;
    }

    /// <summary>
    /// Adds components to pending parent first, then child by child, which is the order members are
    /// set and hooks run in.
    /// </summary>
    static SceneObject CreateNode(TemplateNode node, Transform? parent, List<(Component, TemplateComponent, string)> pending, string where)
    {
        where = where + " '" + node.Name + "'";
        var obj = new SceneObject(node.Name) { Tag = node.Tag, Layer = node.Layer };
        obj.SetActive(node.Active);
        if (parent != null) obj.Transform.SetParent(parent, false);
        // Local values are set after parenting, so they are what the object ends up with.
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalEulerAngles = node.EulerAngles;
        obj.Transform.LocalScale = node.Scale;
        for (int i = 0; i < node.Components.Count; i++)
        {
            var declared = node.Components[i];
            // Needs a public constructor without parameters on the component class.
            var component = (Component)Activator.CreateInstance(declared.Type)!;
            obj.AttachComponent(component);
            pending.Add((component, declared, $"{where} components[{i}] {declared.TypeName}"));
        }
        // The child hangs on its parent through obj.Transform, so the returned object is not
        // needed. Locations become, for example, "root 'Car' / 'Wheel' components[0] Spinner".
        foreach (var child in node.Children)
            CreateNode(child, obj.Transform, pending, where + " /");
        return obj;
    }

    static void SetMembers(Component component, TemplateComponent declared, ITemplateAssets? assets, Func<string, SceneObject?> findNode, string source, string where)
    {
        var type = component.GetType();
        foreach (var (name, value) in declared.Members)
        {
            var member = FindMember(type, name) ?? throw TemplateNode.Fail(source, where, $"no settable public member '{name}'");
            try
            {
                if (member is FieldInfo field) field.SetValue(component, TemplateValues.Convert(value, field.FieldType, assets, findNode));
                else if (member is PropertyInfo property) property.SetValue(component, TemplateValues.Convert(value, property.PropertyType, assets, findNode));
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException or TargetInvocationException)
            {
                // Reflection wraps an exception thrown by a property setter, and the wrapper's own
                // message says nothing about the cause, so the inner message is reported.
                var message = e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;
                throw TemplateNode.Fail(source, where, $"member '{name}': {message}");
            }
        }
    }

    /// <summary>
    /// Keyed by the name as written, so "speed" and "Speed" take two entries. A failed lookup is
    /// stored too, as null.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    internal static MemberInfo? FindMember(Type type, string name) => Members.GetOrAdd((type, name), static key => LookUpMember(key.Item1, key.Item2));

    /// <summary>Names match in any case; where two members differ only in case, the one of this exact name.</summary>
    static MemberInfo? LookUpMember(Type type, string name)
    {
        const BindingFlags exact = BindingFlags.Public | BindingFlags.Instance;
        const BindingFlags anyCase = exact | BindingFlags.IgnoreCase;
        PropertyInfo? property;
        // With IgnoreCase, a class that has both Speed and speed makes GetProperty throw; the
        // second try then takes only the exact name.
        try { property = type.GetProperty(name, anyCase); }
        catch (AmbiguousMatchException) { property = type.GetProperty(name, exact); }
        // CanWrite is also true for a private setter, hence the second test. A property that fails
        // either test does not end the search: a public field whose name matches may still be
        // used.
        if (property is { CanWrite: true } && property.SetMethod!.IsPublic) return property;
        FieldInfo? field;
        try { field = type.GetField(name, anyCase); }
        catch (AmbiguousMatchException) { field = type.GetField(name, exact); }
        return field is { IsInitOnly: false, IsLiteral: false } ? field : null;
    }
}
