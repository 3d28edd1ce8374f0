/*
 * Translates a native type into the type name written for the Lua language server. Of tests the
 * cases in order, from nullability through simple types, arrays and delegates to bound classes,
 * and calls itself for the inner types. The constructor must first receive the targets, because
 * their script names are looked up before the attribute on the type is consulted. Element and
 * LuaNames keep the resulting text readable as Lua annotations.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Zendrel.Lua.Generator;

/// <summary>Native types as Lua language-server type names: bound classes by their script names, delegates as
/// function types, everything the scripts cannot name as "any".</summary>
internal sealed class LuaTypeNames
{
    /// <summary>
    /// The default comparer ignores nullable annotations, so an annotated and a plain use of a
    /// class find the same entry.
    /// </summary>
    readonly Dictionary<INamedTypeSymbol, string> _names = new(SymbolEqualityComparer.Default);

    public LuaTypeNames(IEnumerable<BindTarget> targets)
    {
        foreach (var t in targets) _names[t.Type] = t.Table == null ? t.ScriptName : t.Table + "." + t.ScriptName;
    }

    public string Of(ITypeSymbol type)
    {
        // The annotation is removed before the recursive call, which would otherwise never end.
        // "any" stays bare, since it already admits nil, and a function type is bracketed so that
        // the "?" applies to the function and not to its result: "(fun(x: integer): string)?".
        if (type.IsReferenceType && type.NullableAnnotation == NullableAnnotation.Annotated)
        {
            var inner = Of(type.WithNullableAnnotation(NullableAnnotation.NotAnnotated));
            return inner == "any" ? inner : inner.StartsWith("fun(") ? "(" + inner + ")?" : inner + "?";
        }
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            return Of(nullable.TypeArguments[0]) + "?";
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return "boolean";
            case SpecialType.System_SByte: case SpecialType.System_Byte: case SpecialType.System_Int16:
            case SpecialType.System_UInt16: case SpecialType.System_Int32: case SpecialType.System_UInt32:
            case SpecialType.System_Int64: case SpecialType.System_UInt64:
                return "integer";
            case SpecialType.System_Single: case SpecialType.System_Double: case SpecialType.System_Decimal:
                return "number";
            case SpecialType.System_Char: case SpecialType.System_String: return "string";
            case SpecialType.System_Object: return "any";
        }
        // Byte arrays cross as Lua strings, in agreement with TypeConversions.Read; other arrays
        // are tables, so int[] gives "integer[]".
        if (type is IArrayTypeSymbol array)
            return array.ElementType.SpecialType == SpecialType.System_Byte ? "string" : Element(array.ElementType) + "[]";
        if (type.TypeKind == TypeKind.Enum) return "integer";
        var full = TypeConversions.Name(type);
        if (full == "global::Zendrel.Lua.LuaFunction") return "function";
        if (full == "global::Zendrel.Lua.LuaTable") return "table";
        // A void delegate with one int parameter called end gives "fun(end_: integer)"; a result
        // type is added after a colon.
        if (type is INamedTypeSymbol { TypeKind: TypeKind.Delegate, DelegateInvokeMethod: { } invoke })
            return "fun(" + string.Join(", ", invoke.Parameters.Select(p => LuaNames.Parameter(p.Name) + ": " + Of(p.Type))) + ")" +
                   (invoke.ReturnsVoid ? "" : ": " + Of(invoke.ReturnType));
        if (type is INamedTypeSymbol named)
        {
            // The targets' names come first, because a type bound through the assembly attribute
            // carries no attribute of its own. The lookup below serves types that are marked but
            // not among these targets, and builds the name by the same rule.
            if (_names.TryGetValue(named, out var name)) return name;
            var bind = named.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == LuaBindingGenerator.BindAttribute);
            if (bind != null)
            {
                var own = bind.ConstructorArguments.Length > 0 ? bind.ConstructorArguments[0].Value as string : null;
                var table = bind.NamedArguments.Where(p => p.Key == "Table").Select(p => p.Value.Value as string).FirstOrDefault();
                return (table == null ? "" : table + ".") + (own ?? named.Name);
            }
        }
        return "any";
    }

    /// <summary>
    /// Brackets an element type whose text would otherwise absorb the "[]": an int?[] gives
    /// "(integer?)[]", an array of strings just "string[]".
    /// </summary>
    string Element(ITypeSymbol type)
    {
        var name = Of(type);
        return name.StartsWith("fun(") || name.StartsWith("(") || name.EndsWith("?") ? "(" + name + ")" : name;
    }
}

/// <summary>Names as Lua source can spell them.</summary>
internal static class LuaNames
{
    static readonly HashSet<string> Keywords = new()
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local",
        "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    public static bool IsKeyword(string name) => Keywords.Contains(name);

    /// <summary>A parameter name that is a Lua keyword gets a trailing "_".</summary>
    public static string Parameter(string name) => IsKeyword(name) ? name + "_" : name;
}
