/*
 * Builds the C# text that generated bindings use to read, test and push a value of a given type.
 * Read and Check return expressions and Push a complete statement, and all three expect a variable
 * named l in the code around them. Read and Check must agree on how each type is represented, so a
 * change to one usually needs the other. Supported tells whether a type can cross at all, and Rank
 * orders overloads while also driving part of Check.
 */
using Microsoft.CodeAnalysis;

namespace Zendrel.Lua.Generator;

/// <summary>The code that moves one native type across the Lua stack.</summary>
internal static class TypeConversions
{
    const string Marshal = "global::Zendrel.Lua.LuaMarshal";

    /// <summary>
    /// Fully qualified names keep generated code independent of its using lines. The comparisons
    /// with LuaFunction and LuaTable rely on this exact "global::" form.
    /// </summary>
    public static string Name(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>
    /// Arrays need a supported element type and a single dimension: int[][] passes through the
    /// recursion, int[,] does not.
    /// </summary>
    public static bool Supported(ITypeSymbol type) =>
        type.TypeKind is not (TypeKind.Pointer or TypeKind.FunctionPointer or TypeKind.TypeParameter or TypeKind.Error or TypeKind.Dynamic)
        && !type.IsRefLikeType
        && !(type is INamedTypeSymbol { IsUnboundGenericType: true })
        && !(type is IArrayTypeSymbol array && (!Supported(array.ElementType) || array.Rank != 1));

    public static bool IsDelegate(ITypeSymbol type) => type.TypeKind == TypeKind.Delegate;

    static ITypeSymbol? NullableOf(ITypeSymbol type) =>
        type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable ? nullable.TypeArguments[0] : null;

    /// <summary>
    /// The index is inserted as text and appears twice for a nullable type, so it should be an
    /// expression without side effects.
    /// </summary>
    public static string Read(ITypeSymbol type, string index)
    {
        string args = "(l, " + index + ")";
        // For int? at index 2 this yields a test for nil, then null or "(int?)" before the ToInt32
        // call. The cast gives the conditional expression a type to share with null.
        if (NullableOf(type) is { } inner)
            return "(" + Marshal + ".IsNil" + args + " ? null : (" + Name(type) + ")" + Read(inner, index) + ")";
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return Marshal + ".ToBoolean" + args;
            case SpecialType.System_SByte: return Marshal + ".ToSByte" + args;
            case SpecialType.System_Byte: return Marshal + ".ToByte" + args;
            case SpecialType.System_Int16: return Marshal + ".ToInt16" + args;
            case SpecialType.System_UInt16: return Marshal + ".ToUInt16" + args;
            case SpecialType.System_Int32: return Marshal + ".ToInt32" + args;
            case SpecialType.System_UInt32: return Marshal + ".ToUInt32" + args;
            case SpecialType.System_Int64: return Marshal + ".ToInt64" + args;
            case SpecialType.System_UInt64: return Marshal + ".ToUInt64" + args;
            case SpecialType.System_Single: return Marshal + ".ToSingle" + args;
            case SpecialType.System_Double: return Marshal + ".ToDouble" + args;
            case SpecialType.System_Decimal: return Marshal + ".ToDecimal" + args;
            case SpecialType.System_Char: return Marshal + ".ToChar" + args;
            case SpecialType.System_String: return Marshal + ".ToStringValue" + args;
            case SpecialType.System_Object: return Marshal + ".ToObject" + args;
        }
        if (type is IArrayTypeSymbol array)
            return array.ElementType.SpecialType == SpecialType.System_Byte
                ? Marshal + ".ToBytes" + args
                : Marshal + ".ToArray<" + Name(array.ElementType) + ">" + args;
        // Enums are read as a long and cast, whatever their underlying type.
        if (type.TypeKind == TypeKind.Enum) return "(" + Name(type) + ")" + Marshal + ".ToInt64" + args;
        var name = Name(type);
        // The two Lua wrapper types have their own readers and must be matched before the general
        // ToObject call, which takes everything left over.
        if (name == "global::Zendrel.Lua.LuaFunction") return Marshal + ".ToFunction" + args;
        if (name == "global::Zendrel.Lua.LuaTable") return Marshal + ".ToTable" + args;
        return Marshal + ".ToObject<" + name + ">" + args;
    }

    /// <summary>
    /// Gives the condition under which the argument at the index fits the type. A nullable type
    /// accepts nil or whatever its inner type accepts.
    /// </summary>
    public static string Check(ITypeSymbol type, string index)
    {
        string args = "(l, " + index + ")";
        if (NullableOf(type) is { } inner) return "(" + Marshal + ".IsNil" + args + " || " + Check(inner, index) + ")";
        // Rank settles integers and enums (0), floating and decimal numbers (1) and object (5),
        // which accepts any value. Renumbering Rank therefore means changing these cases as well.
        switch (Rank(type))
        {
            case 0: return Marshal + ".IsInteger" + args;
            case 1: return Marshal + ".IsNumber" + args;
            case 5: return "true";
        }
        if (type.SpecialType == SpecialType.System_Boolean) return Marshal + ".IsBoolean" + args;
        if (type.SpecialType is SpecialType.System_String or SpecialType.System_Char) return Marshal + ".IsString" + args;
        // Must precede the general array case: byte arrays are strings to the script, other arrays
        // tables.
        if (type is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte }) return Marshal + ".IsString" + args;
        if (type is IArrayTypeSymbol) return Marshal + ".IsTable" + args;
        var name = Name(type);
        if (name == "global::Zendrel.Lua.LuaFunction") return Marshal + ".IsFunction" + args;
        if (name == "global::Zendrel.Lua.LuaTable") return Marshal + ".IsTable" + args;
        return Marshal + ".IsObject<" + name + ">" + args;
    }

    /// <summary>Order in which overloads of one argument count are tried: integers before floats, objects last.</summary>
    public static int Rank(ITypeSymbol type)
    {
        // A nullable type ranks as its inner type, so int? stands with int at 0.
        if (NullableOf(type) is { } inner) return Rank(inner);
        switch (type.SpecialType)
        {
            case SpecialType.System_SByte: case SpecialType.System_Byte: case SpecialType.System_Int16:
            case SpecialType.System_UInt16: case SpecialType.System_Int32: case SpecialType.System_UInt32:
            case SpecialType.System_Int64: case SpecialType.System_UInt64:
                return 0;
            case SpecialType.System_Single: case SpecialType.System_Double: case SpecialType.System_Decimal:
                return 1;
            case SpecialType.System_Boolean: case SpecialType.System_String: case SpecialType.System_Char:
                return 2;
            case SpecialType.System_Object:
                return 5;
        }
        // An enum has no special type of its own, so the switch misses it; it ranks with the
        // integers because it is read as one.
        if (type.TypeKind == TypeKind.Enum) return 0;
        // Arrays, delegates, classes and the remaining structs share one rank, ahead of object
        // alone.
        return 3;
    }

    /// <summary>
    /// The value is pasted behind a cast in several cases, so it must be an expression that binds
    /// at least as tightly as one: a call or a variable will do, "a + b" will not.
    /// </summary>
    public static string Push(ITypeSymbol type, string value)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return Marshal + ".PushBoolean(l, " + value + ");";
            case SpecialType.System_SByte: case SpecialType.System_Byte: case SpecialType.System_Int16:
            case SpecialType.System_UInt16: case SpecialType.System_Int32: case SpecialType.System_UInt32:
            case SpecialType.System_Int64: case SpecialType.System_Char:
                return Marshal + ".PushInteger(l, " + value + ");";
            // Lua integers are signed 64-bit, so a ulong above long.MaxValue wraps:
            // 18446744073709551615 is pushed as -1. The unchecked keeps this from throwing in
            // projects compiled with overflow checks.
            case SpecialType.System_UInt64: return Marshal + ".PushInteger(l, unchecked((long)" + value + "));";
            case SpecialType.System_Single: case SpecialType.System_Double: return Marshal + ".PushNumber(l, " + value + ");";
            // C# has no implicit conversion from decimal to double, so the cast is required;
            // digits beyond double's precision are lost.
            case SpecialType.System_Decimal: return Marshal + ".PushNumber(l, (double)" + value + ");";
            case SpecialType.System_String: return Marshal + ".PushString(l, " + value + ");";
        }
        if (type.TypeKind == TypeKind.Enum) return Marshal + ".PushInteger(l, unchecked((long)" + value + "));";
        // Nullable values land here too, as their special type is none of those above. Boxing an
        // int? gives either null or a plain boxed int, so Push never meets the nullable wrapper
        // itself.
        return Marshal + ".Push(l, (object)" + value + ");";
    }
}
