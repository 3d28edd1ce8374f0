/*
 * Decides which members of a bound type the scripts get. Collect walks from the type up through
 * its bases until StopsAt ends the walk, filtering each member by visibility and by whether its
 * types can cross the Lua stack. Members nearer the type are met first, so they win over base
 * members of the same name. A name belongs to one kind of member: a method group, a value or an
 * event.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using static Zendrel.Lua.Generator.TypeConversions;

namespace Zendrel.Lua.Generator;

/// <summary>A property or field as the scripts see it.</summary>
internal sealed class ValueMember
{
    public ValueMember(string name, ITypeSymbol type, bool isStatic, bool canRead, bool canWrite)
    {
        Name = name;
        Type = type;
        IsStatic = isStatic;
        CanRead = canRead;
        CanWrite = canWrite;
    }

    public string Name { get; }
    public ITypeSymbol Type { get; }
    public bool IsStatic { get; }
    public bool CanRead { get; }
    public bool CanWrite { get; }
}

/// <summary>The public members a bound type shows: its own and those of unbound bases (bound bases bind their own).</summary>
internal sealed class MemberSet
{
    const string HideAttribute = "Zendrel.Lua.LuaHideAttribute";

    public List<IMethodSymbol> Constructors { get; } = new();
    public Dictionary<string, List<IMethodSymbol>> Methods { get; } = new();
    public List<ValueMember> Values { get; } = new();
    public List<IEventSymbol> Events { get; } = new();

    public static MemberSet Collect(INamedTypeSymbol type, HashSet<INamedTypeSymbol> bound)
    {
        var set = new MemberSet();
        // Names already claimed by any kind of member. Method groups may grow under a claimed
        // name; values and events may not reuse one.
        var names = new HashSet<string>();
        // Interfaces count as abstract here, so they get no constructors either.
        if (!type.IsAbstract && !type.IsStatic && type.TypeKind != TypeKind.Enum)
            set.Constructors.AddRange(type.InstanceConstructors.Where(c => Visible(c) && Callable(c)));

        for (var t = type; t != null && !StopsAt(t, type, bound); t = t.BaseType)
        {
            foreach (var member in t.GetMembers())
            {
                if (!Visible(member)) continue;
                switch (member)
                {
                    case IMethodSymbol { MethodKind: MethodKind.Ordinary, IsGenericMethod: false } method when Callable(method):
                        // The name is taken by a value or an event, so the method is left out.
                        if (names.Contains(method.Name) && !set.Methods.ContainsKey(method.Name)) break;
                        if (!set.Methods.TryGetValue(method.Name, out var group))
                            set.Methods[method.Name] = group = new List<IMethodSymbol>();
                        // A group is called either on the class or on an object, never both; the
                        // first method accepted decides which.
                        if (group.Count > 0 && group[0].IsStatic != method.IsStatic) break;
                        // Drops a base method that a derived class overrides or hides with the
                        // same parameters, as the derived one is already in the group.
                        if (group.Any(m => SameParameters(m, method))) break;
                        group.Add(method);
                        names.Add(method.Name);
                        break;
                    // names.Add stands last in the condition, so a property rejected by an earlier
                    // test does not claim its name and block a base member.
                    case IPropertySymbol { IsIndexer: false } property when Supported(property.Type) && !property.ReturnsByRef && names.Add(property.Name):
                        // A property may be public while one accessor is not, so each accessor is
                        // checked by itself. An init-only setter counts as not writable, since
                        // generated code could not assign it after construction.
                        set.Values.Add(new ValueMember(property.Name, property.Type, property.IsStatic,
                            property.GetMethod is { DeclaredAccessibility: Accessibility.Public },
                            property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } &&
                            !(type.IsValueType && property.IsReadOnly)));
                        break;
                    // Enum members are constant fields, so they arrive here as static, read-only
                    // values.
                    case IFieldSymbol { IsImplicitlyDeclared: false } field when Supported(field.Type) && names.Add(field.Name):
                        set.Values.Add(new ValueMember(field.Name, field.Type, field.IsStatic || field.IsConst, true,
                            !field.IsReadOnly && !field.IsConst));
                        break;
                    case IEventSymbol evt when evt.Type.TypeKind == TypeKind.Delegate && !type.IsValueType && names.Add(evt.Name):
                        set.Events.Add(evt);
                        break;
                }
            }
        }
        return set;
    }

    /// <summary>
    /// The starting type is exempt from the bound test, as it is itself in the set. With C : B : A
    /// and B bound, C yields just its own members; with B unbound, it yields those of B and A too.
    /// </summary>
    static bool StopsAt(INamedTypeSymbol t, INamedTypeSymbol type, HashSet<INamedTypeSymbol> bound) =>
        t.SpecialType is SpecialType.System_Object or SpecialType.System_ValueType or SpecialType.System_Enum ||
        (!SymbolEqualityComparer.Default.Equals(t, type) &&
         (bound.Contains(t) || t.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == LuaBindingGenerator.BindAttribute)));

    static bool Visible(ISymbol member) =>
        member.DeclaredAccessibility == Accessibility.Public &&
        !member.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == HideAttribute);

    /// <summary>
    /// By-ref returns are refused, a void result needs no conversion, and CallShape has the last
    /// word on the method.
    /// </summary>
    static bool Callable(IMethodSymbol method) =>
        !method.ReturnsByRef && !method.ReturnsByRefReadonly &&
        (method.ReturnsVoid || Supported(method.ReturnType)) &&
        CallShape.Callable(method);

    /// <summary>Same parameters as the script passes them (out ones left out); the later one is never reached.</summary>
    static bool SameParameters(IMethodSymbol a, IMethodSymbol b)
    {
        // Out parameters are not passed by the script, so f(int) and f(int, out string) look alike
        // and the one met first stays.
        var x = a.Parameters.Where(p => p.RefKind != RefKind.Out).ToList();
        var y = b.Parameters.Where(p => p.RefKind != RefKind.Out).ToList();
        // The counts are compared first because Zip stops at the shorter list and would let a mere
        // prefix pass as equal.
        return x.Count == y.Count &&
               x.Zip(y, (p, q) => p.IsParams == q.IsParams && SymbolEqualityComparer.Default.Equals(p.Type, q.Type)).All(same => same);
    }
}
