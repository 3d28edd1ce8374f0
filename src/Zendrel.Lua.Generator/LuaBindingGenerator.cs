/*
 * Finds the types to bind in a compilation and hands them to the emitters that write the two
 * generated sources. Initialize wires the marked types, the compilation and the root namespace
 * into Emit. Emit turns them into BindTarget entries, first from the attributes on types and then
 * from those on the assembly, with one shared set keeping a type from being bound twice. The
 * sorted list and that set then go to both emitters, so the bindings and their description cover
 * the same types.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Zendrel.Lua.Generator;

/// <summary>Generates the script bindings of every [LuaBind] class and every [assembly: LuaBindType] type,
/// a <c>LuaBindings.Register(LuaVm)</c> per assembly (in its root namespace) that binds them all, and a
/// <c>BoundScriptApi.Describe()</c> that describes them.</summary>
[Generator]
public sealed class LuaBindingGenerator : IIncrementalGenerator
{
    internal const string BindAttribute = "Zendrel.Lua.LuaBindAttribute";
    internal const string BindTypeAttribute = "Zendrel.Lua.LuaBindTypeAttribute";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var marked = context.SyntaxProvider.ForAttributeWithMetadataName(
                BindAttribute,
                static (node, _) => node is TypeDeclarationSyntax or EnumDeclarationSyntax,
                static (ctx, _) => (INamedTypeSymbol)ctx.TargetSymbol)
            .Collect();
        // An empty RootNamespace counts as unset; Emit then falls back to the assembly name, and
        // after that to "Bindings".
        var rootNamespace = context.AnalyzerConfigOptionsProvider.Select(static (options, _) =>
            options.GlobalOptions.TryGetValue("build_property.RootNamespace", out var ns) && ns.Length > 0 ? ns : null);
        // The assembly's attributes are read from the whole compilation, so the output depends on
        // it and not just on the marked types.
        context.RegisterSourceOutput(context.CompilationProvider.Combine(marked).Combine(rootNamespace),
            static (output, pair) => Emit(output, pair.Left.Left, pair.Left.Right, pair.Right));
    }

    static void Emit(SourceProductionContext output, Compilation compilation, ImmutableArray<INamedTypeSymbol> marked, string? rootNamespace)
    {
        var targets = new List<BindTarget>();
        var seen = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var type in marked)
        {
            // A partial type can carry the attribute on several declarations and so turn up more
            // than once; seen lets it through once.
            if (!seen.Add(type) || !Bindable(type)) continue;
            var attribute = type.GetAttributes().First(a => a.AttributeClass?.ToDisplayString() == BindAttribute);
            var name = attribute.ConstructorArguments.Length > 0 ? attribute.ConstructorArguments[0].Value as string : null;
            targets.Add(new BindTarget(type, name ?? type.Name, NamedString(attribute, "Table")));
        }
        // Runs after the marked types, so a type named both ways keeps the name and table of its
        // own attribute.
        foreach (var attribute in compilation.Assembly.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() != BindTypeAttribute) continue;
            var table = NamedString(attribute, "Table");
            foreach (var arg in attribute.ConstructorArguments)
            {
                // Value throws on an array constant, so an array is opened through Values and a
                // single argument is wrapped to fit the same loop.
                var values = arg.Kind == TypedConstantKind.Array ? arg.Values : ImmutableArray.Create(arg);
                foreach (var value in values)
                    if (value.Value is INamedTypeSymbol type && seen.Add(type) && Bindable(type))
                        targets.Add(new BindTarget(type, type.Name, table));
            }
        }

        // Puts a base before the classes derived from it: a class directly under object has depth
        // 1, its subclass 2. The sort is not stable, so types of equal depth may come in either
        // order.
        targets.Sort((a, b) => Depth(a.Type).CompareTo(Depth(b.Type)));
        var emitter = new BindingEmitter(seen);
        var ns = SafeNamespace(rootNamespace ?? compilation.AssemblyName ?? "Bindings");
        output.AddSource("LuaBindings.g.cs", emitter.EmitAssembly(ns, targets));
        output.AddSource("BoundScriptApi.g.cs", ApiEmitter.Emit(ns, targets, seen));
    }

    static bool Bindable(INamedTypeSymbol type) =>
        type.DeclaredAccessibility == Accessibility.Public && !type.IsGenericType &&
        (type.ContainingType == null || type.ContainingType.DeclaredAccessibility == Accessibility.Public);

    /// <summary>
    /// Gives null both when the attribute does not set the name and when the value is not a string;
    /// callers take null as "no table".
    /// </summary>
    static string? NamedString(AttributeData attribute, string name)
    {
        foreach (var pair in attribute.NamedArguments)
            if (pair.Key == name) return pair.Value.Value as string;
        return null;
    }

    static int Depth(INamedTypeSymbol type)
    {
        int depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }

    /// <summary>
    /// Makes each dotted part a usable identifier: "My-App.2d" becomes "My_App._2d", and an empty
    /// part becomes "_". C# keywords are not treated specially.
    /// </summary>
    static string SafeNamespace(string assemblyName)
    {
        var parts = assemblyName.Split('.').Select(p =>
        {
            var chars = p.Select(c => char.IsLetterOrDigit(c) || c == '_' ? c : '_').ToArray();
            var s = new string(chars);
            return s.Length == 0 || char.IsDigit(s[0]) ? "_" + s : s;
        });
        return string.Join(".", parts);
    }
}

/// <summary>
/// One type to bind. A null Table means the script name stands alone as a global; otherwise scripts
/// write Table.ScriptName.
/// </summary>
internal sealed class BindTarget
{
    public BindTarget(INamedTypeSymbol type, string scriptName, string? table)
    {
        Type = type;
        ScriptName = scriptName;
        Table = table;
    }

    public INamedTypeSymbol Type { get; }
    public string ScriptName { get; }
    public string? Table { get; }
}
