using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Zendrel.Lua.Generator;

/// <summary>A method's parameters as a script passes them: out parameters left out, ref parameters as values,
/// a params array taking the arguments after the fixed ones. Its ref and out values follow the result.</summary>
internal sealed class CallShape
{
    public CallShape(IMethodSymbol method)
    {
        Method = method;
        var given = method.Parameters.Where(p => p.RefKind != RefKind.Out).ToList();
        if (given.Count > 0 && given[given.Count - 1].IsParams)
        {
            Params = given[given.Count - 1];
            given.RemoveAt(given.Count - 1);
        }
        Fixed = given;
        int required = given.Count;
        while (required > 0 && given[required - 1].HasExplicitDefaultValue) required--;
        Required = required;
        Returned = method.Parameters.Where(p => p.RefKind is RefKind.Ref or RefKind.Out).ToList();
    }

    public IMethodSymbol Method { get; }

    /// <summary>The parameters the script passes one by one, in order.</summary>
    public List<IParameterSymbol> Fixed { get; }

    /// <summary>The params array, or null.</summary>
    public IParameterSymbol? Params { get; }

    public ITypeSymbol? ElementType => (Params?.Type as IArrayTypeSymbol)?.ElementType;

    /// <summary>Fixed parameters without a default value.</summary>
    public int Required { get; }

    /// <summary>Ref and out parameters in declaration order: the values returned after the result.</summary>
    public List<IParameterSymbol> Returned { get; }

    public int ResultCount => (Method.ReturnsVoid && Method.MethodKind != MethodKind.Constructor ? 0 : 1) + Returned.Count;

    public bool Accepts(int count) => Required <= count && (count <= Fixed.Count || Params != null);

    /// <summary>The script type of argument <paramref name="position"/> (from 0).</summary>
    public ITypeSymbol ArgumentType(int position) => position < Fixed.Count ? Fixed[position].Type : ElementType!;

    /// <summary>Whether the method can be called from a script at all.</summary>
    public static bool Callable(IMethodSymbol method) =>
        method.Parameters.All(p =>
            (p.RefKind is RefKind.None or RefKind.Ref or RefKind.Out or RefKind.In or RefKind.RefReadOnlyParameter) &&
            TypeConversions.Supported(p.Type) &&
            (!p.IsParams || p.Type is IArrayTypeSymbol));
}
