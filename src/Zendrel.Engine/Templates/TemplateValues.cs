/*
 * Converts a template's JSON values to the types of component members. Convert is the entry point,
 * called by TemplateBuilder for each member and again by ToArray for each element, so nested
 * arrays and lists follow the same rules. It picks the conversion by target type and treats a text
 * for a type it has no rule for as an asset name. NamesAsset and ElementType expose those type
 * rules to code that inspects templates without building them. Bad input mostly ends in a
 * FormatException, to which the builder adds the node and member.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine;

/// <summary>Turns template JSON values into member values.</summary>
internal static class TemplateValues
{
    // Lists of any element type are made by reflection: compiled ahead of time, their constructor must be kept for it.
    /// <summary>Converts <paramref name="e"/> to <paramref name="type"/>; node references are resolved through <paramref name="findNode"/>.</summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    public static object? Convert(JsonElement e, Type type, ITemplateAssets? assets, Func<string, SceneObject?> findNode)
    {
        // The conversions work on the type inside a nullable, while the original type is kept to
        // decide whether null is allowed: null suits a string or an int? but not an int.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (e.ValueKind == JsonValueKind.Null)
            return !type.IsValueType || Nullable.GetUnderlyingType(type) != null ? null : throw new FormatException("null for a value type");
        // Tested before the target type, so an object such as {"node": "Body/Wheel"} is a node
        // reference for any member; NodeReference rejects targets that cannot hold one.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("node", out var path) && path.ValueKind == JsonValueKind.String)
            return NodeReference(path.GetString()!, target, findNode);
        if (target == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw new FormatException("expected a text");
        if (target == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new FormatException("expected true or false");
        if (target.IsEnum) return ToEnum(e, target);
        if (target.IsPrimitive || target == typeof(decimal))
        {
            if (e.ValueKind != JsonValueKind.Number) throw new FormatException("expected a number");
            // Numbers pass through double and ChangeType, which rounds halves to the even
            // neighbour: for an int member 2.5 gives 2 and 3.5 gives 4. A value out of range, such
            // as 300 for a byte, throws OverflowException, which SetMembers reports like a
            // FormatException.
            return System.Convert.ChangeType(e.GetDouble(), target, CultureInfo.InvariantCulture);
        }
        if (target == typeof(Vector2)) return TryReadFloats(e, 2, out var v2) ? new Vector2(v2[0], v2[1]) : throw new FormatException("expected [x, y]");
        if (target == typeof(Vector3)) return TryReadFloats(e, 3, out var v3) ? new Vector3(v3[0], v3[1], v3[2]) : throw new FormatException("expected [x, y, z]");
        if (target == typeof(Vector4)) return TryReadFloats(e, 4, out var v4) ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : throw new FormatException("expected [x, y, z, w]");
        // Rotations are written as three Euler angles, not as four quaternion components.
        if (target == typeof(Quaternion))
            return TryReadFloats(e, 3, out var q) ? Rotations.FromEuler(new Vector3(q[0], q[1], q[2])) : throw new FormatException("expected Euler angles [x, y, z]");
        if (target == typeof(Color)) return ToColor(e);
        if (target.IsArray) return ToArray(e, target.GetElementType()!, assets, findNode);
        if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The elements are converted as an array first and then copied. The list type is known
            // only at run time, so it is created by reflection and filled through the non-generic
            // IList.
            var items = ToArray(e, target.GetGenericArguments()[0], assets, findNode);
            var list = (IList)Activator.CreateInstance(target)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        // Reached only by types that no rule above took. Without an asset source, even a valid
        // name falls through to the error below.
        if (e.ValueKind == JsonValueKind.String && NamesAsset(target) && assets != null)
            return assets.Find(e.GetString()!, target) ?? throw new FormatException($"no asset named '{e.GetString()}' of kind {target.Name}");
        throw new FormatException($"cannot set a {target.Name} from JSON");
    }

    /// <summary>Whether a text given for a member of <paramref name="type"/> is the name of an asset.</summary>
    public static bool NamesAsset(Type type)
    {
        // Mirrors the types Convert handles before its asset step, so a type given its own rule
        // there must be excluded here as well. Scene objects and components are not excluded: for
        // such a member a plain text is an asset name, while a "node" object points into the tree.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        return !(target == typeof(string) || target == typeof(bool) || target.IsEnum || target.IsPrimitive || target == typeof(decimal)
            || target == typeof(Vector2) || target == typeof(Vector3) || target == typeof(Vector4) || target == typeof(Quaternion)
            || target == typeof(Color) || target.IsArray || target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>));
    }

    /// <summary>The element type of an array or list member, else null.</summary>
    public static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    /// <summary>
    /// The array must have exactly count items, all numbers. On false, values may be partly filled
    /// and should not be used.
    /// </summary>
    public static bool TryReadFloats(JsonElement e, int count, out float[] values)
    {
        values = new float[count];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) return false;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return false;
            values[i++] = item.GetSingle();
        }
        return true;
    }

    static object NodeReference(string path, Type target, Func<string, SceneObject?> findNode)
    {
        // An empty path gives the template's root, as the builder's FindNode defines it.
        var node = findNode(path) ?? throw new FormatException($"no node at path '{path}'");
        if (target == typeof(SceneObject)) return node;
        if (target == typeof(Transform)) return node.Transform;
        // A component member receives the component found on that node, not the node itself, so a
        // node without one is an error.
        if (typeof(Component).IsAssignableFrom(target))
            return node.GetComponent(target) ?? throw new FormatException($"node '{path}' has no {target.Name}");
        throw new FormatException($"a node reference cannot be a {target.Name}");
    }

    static object ToEnum(JsonElement e, Type target)
    {
        // A number is not checked against the defined names, so combined flags work: 3 sets the
        // flags 1 and 2. A fraction makes GetInt64 throw FormatException.
        if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(target, e.GetInt64());
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(target, e.GetString(), ignoreCase: true, out var value)) return value!;
        throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(target))}");
    }

    static Color ToColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // The lengths include the '#', so six or eight hex digits follow it. Any other text
            // falls through to the error at the end.
            if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
            {
                // Six digits carry no alpha, so they move up one byte and full alpha is added:
                // "#ff8000" becomes 0xFF8000FF, which splits into 255, 128, 0, 255.
                if (text.Length == 7) rgba = (rgba << 8) | 0xFF;
                return new Color((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            }
        }
        else if (TryReadFloats(e, 4, out var f)) return Color.FromFloats(f[0], f[1], f[2], f[3]);
        else if (TryReadFloats(e, 3, out var g)) return Color.FromFloats(g[0], g[1], g[2]);
        throw new FormatException("expected \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] from 0 to 1");
    }

    /// <summary>
    /// Each element goes back through Convert, so for an int[][] member [[1, 2], [3]] makes two
    /// inner arrays of lengths 2 and 1. An empty JSON array gives an empty array, not null, and one
    /// bad element fails the whole member.
    /// </summary>
    static Array ToArray(JsonElement e, Type elementType, ITemplateAssets? assets, Func<string, SceneObject?> findNode)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException("expected an array");
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
            array.SetValue(Convert(item, elementType, assets, findNode), i++);
        return array;
    }
}
