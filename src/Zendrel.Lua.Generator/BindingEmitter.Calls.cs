/*
 * Writes the C# source of one native Lua function as a chain of if blocks. EmitFunction turns each
 * overload into a CallShape, writes blocks for the exact counts the fixed parameters cover, then
 * blocks for longer params calls, and closes with a NoOverload throw. Each block ends in a return,
 * so the order of writing decides which overload wins. The check methods only build condition
 * text, while EmitCall and EmitParamsRead append to the shared _out and must run in the order the
 * generated code is to read.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using static Zendrel.Lua.Generator.TypeConversions;

namespace Zendrel.Lua.Generator;

/// <summary>The native function behind a method group or the constructors: picks the overload by argument count
/// (a params method takes any count from its fixed ones up), then by script types, and returns the result
/// followed by the ref and out values.</summary>
internal sealed partial class BindingEmitter
{
    const string Indent = "                    ";

    string EmitFunction(string displayName, List<IMethodSymbol> overloads, bool isStatic, bool isConstructor,
        INamedTypeSymbol type, out int arity, out bool returns)
    {
        var name = NextFunction(out var field);
        // Slot 1 of the Lua stack holds self for an instance method, so every argument index below
        // is shifted by this offset, and the generated argc leaves self out.
        int offset = isStatic ? 0 : 1;
        var shapes = overloads.Select(m => new CallShape(m)).ToList();
        int maxFixed = shapes.Max(s => s.Fixed.Count);
        // Only counts up to the longest fixed list get exact blocks; a params overload called with
        // more is handled after this loop.
        var counts = Enumerable.Range(0, maxFixed + 1).Where(c => shapes.Any(s => s.Accepts(c))).ToList();
        bool variable = shapes.Any(s => s.Params != null || s.Returned.Count > 0);
        // The arity includes self, and is -1 when arguments or results can vary. An instance M(int
        // a) accepts only count 1 and gets 2; with a default for a it accepts 0 and 1 and gets -1.
        arity = !variable && counts.Count == 1 ? counts[0] + offset : -1;
        returns = shapes.Any(s => s.ResultCount > 0);
        foreach (var shape in shapes)
        {
            foreach (var p in shape.Method.Parameters) NoteDelegate(p.Type);
            if (shape.ElementType != null) NoteDelegate(shape.ElementType);
        }

        // Helper methods are collected here while the body is being written and appended after
        // EndFunction, so that they do not land inside the function.
        var helpers = new StringBuilder();
        BeginFunction(name, field, tracksParameter: true);
        if (!isStatic) _out.AppendLine(Indent + SelfDeclaration(type));
        _out.AppendLine(Indent + "int argc = " + Marshal + ".Top(l) - " + offset + ";");
        foreach (int count in counts)
        {
            var candidates = Order(shapes.Where(s => s.Accepts(count)), count);
            var conditions = new HashSet<string>();
            foreach (var shape in candidates)
            {
                var condition = "argc == " + count;
                // A lone candidate is chosen by count only, with no type checks in its condition.
                if (candidates.Count > 1) condition += FixedCountChecks(shape, count, offset);
                // Two overloads can yield the same condition text. The first block would return
                // before the second was reached, so only the better-ranked shape is written.
                if (!conditions.Add(condition)) continue;
                EmitCall(shape, count.ToString(), count, count == shape.Fixed.Count + 1, condition, offset, isConstructor, type);
            }
        }
        if (shapes.Any(s => s.Params != null))
        {
            // One position past the longest fixed list is ranked, so the element type counts in
            // the order too.
            var candidates = Order(shapes.Where(s => s.Params != null), maxFixed + 1);
            foreach (var shape in candidates)
            {
                // Here argc is at least maxFixed + 1. A shape with fewer fixed parameters
                // therefore has two or more arguments left for its array, which rules out a single
                // whole array.
                bool mayBeWhole = shape.Fixed.Count == maxFixed;
                var condition = "argc > " + maxFixed;
                if (candidates.Count > 1) condition += AnyCountChecks(shape, mayBeWhole, offset, helpers);
                EmitCall(shape, "argc", null, mayBeWhole, condition, offset, isConstructor, type);
            }
        }
        _out.AppendLine(Indent + "throw " + Native + ".NoOverload(" + Literal(displayName) + ", argc);");
        EndFunction(displayName);
        _out.Append(helpers);
        return field;
    }

    /// <summary>The order overloads of one argument count are tried in: plain before params, then by script types.</summary>
    static List<CallShape> Order(IEnumerable<CallShape> shapes, int count) =>
        shapes.OrderBy(s => s.Params != null ? 1 : 0)
            .ThenBy(s => Enumerable.Range(0, count).Sum(i => Rank(s.ArgumentType(i))))
            .ToList();

    /// <summary>
    /// Builds the type tests for an exact count. For a static f(int a, params string[] r) and count
    /// 2, slot 2 passes if it holds a whole string array or one value that fits string.
    /// </summary>
    static string FixedCountChecks(CallShape shape, int count, int offset)
    {
        var checks = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            var index = (i + 1 + offset).ToString();
            var check = Check(shape.ArgumentType(i), index);
            if (i == shape.Fixed.Count && count == i + 1) check = "(" + WholeArray(shape, index) + " || " + check + ")";
            checks.Append(" && ").Append(check);
        }
        return checks.ToString();
    }

    /// <summary>Checks for a params overload called with more arguments than any overload has fixed ones; the
    /// elements are checked by a helper emitted after the function.</summary>
    string AnyCountChecks(CallShape shape, bool mayBeWhole, int offset, StringBuilder helpers)
    {
        var checks = new StringBuilder();
        for (int i = 0; i < shape.Fixed.Count; i++)
            checks.Append(" && ").Append(Check(shape.Fixed[i].Type, (i + 1 + offset).ToString()));
        var first = (shape.Fixed.Count + 1 + offset).ToString();
        // The counter keeps helper names distinct. A loop is needed because the number of elements
        // is known only when the script calls.
        var helper = "Fits" + _functionCount++;
        helpers.AppendLine("            static bool " + helper + "(global::KeraLua.Lua l, int first, int last)");
        helpers.AppendLine("            {");
        helpers.AppendLine("                for (int i = first; i <= last; i++)");
        helpers.AppendLine("                    if (!" + Check(shape.ElementType!, "i") + ") return false;");
        helpers.AppendLine("                return true;");
        helpers.AppendLine("            }");
        helpers.AppendLine();
        // The range is in stack slots, so the last one is argc plus the offset: with self and argc
        // 3, slot 4.
        var elements = helper + "(l, " + first + ", argc" + (offset == 0 ? "" : " + " + offset) + ")";
        if (mayBeWhole) elements = "((argc == " + (shape.Fixed.Count + 1) + " && " + WholeArray(shape, first) + ") || " + elements + ")";
        return checks.Append(" && ").Append(elements).ToString();
    }

    static string WholeArray(CallShape shape, string index) =>
        Marshal + ".IsWholeArray<" + Name(shape.ElementType!) + ">(l, " + index + ")";

    /// <summary>One overload's block: reads the arguments (<paramref name="count"/> of them, or argc when null),
    /// calls, pushes the results. <paramref name="mayBeWhole"/>: a single params argument may be the array itself.</summary>
    void EmitCall(CallShape shape, string argc, int? count, bool mayBeWhole, string condition, int offset,
        bool isConstructor, INamedTypeSymbol type)
    {
        var m = shape.Method;
        _out.AppendLine(Indent + "if (" + condition + ")");
        _out.AppendLine(Indent + "{");
        var inner = Indent + "    ";
        // Without a fixed count, argc exceeds every fixed list, so all fixed parameters are read.
        // With one, trailing parameters that have defaults may be missing.
        int given = count == null ? shape.Fixed.Count : System.Math.Min(count.Value, shape.Fixed.Count);
        for (int i = 0; i < given; i++)
        {
            var p = shape.Fixed[i];
            _out.AppendLine(inner + "parameter = " + Literal(p.Name) + "; " + Name(p.Type) + " " + Local(p) + " = " +
                            Read(p.Type, (i + 1 + offset).ToString()) + ";");
        }
        bool passesParams = shape.Params != null && (count == null || count > shape.Fixed.Count);
        if (passesParams) EmitParamsRead(shape, argc, count, mayBeWhole, offset, inner);
        // "parameter" names the argument being converted; clearing it before the call keeps a
        // failure inside the method from carrying the last argument's name.
        if (given > 0 || passesParams) _out.AppendLine(inner + "parameter = null;");

        var args = new List<string>();
        // Goes through the method's own parameter order, which includes the out parameters a
        // script never passes. A fixed parameter that was not given is left out of the list, so
        // the C# compiler fills in its default.
        foreach (var p in m.Parameters)
        {
            if (p.RefKind == RefKind.Out) args.Add("out " + Name(p.Type) + " " + Local(p));
            else if (SymbolEqualityComparer.Default.Equals(p, shape.Params)) args.Add(passesParams ? Local(p) : NoElements(shape, given));
            else if (shape.Fixed.IndexOf(p) < given) args.Add(RefPrefix(p) + Local(p));
        }
        var argList = string.Join(", ", args);
        if (isConstructor)
        {
            // The cast makes Push bind to object instead of the constructed type.
            _out.AppendLine(inner + Marshal + ".Push(l, (object)new " + Name(type) + "(" + argList + "));");
        }
        else
        {
            var call = (m.IsStatic ? Name(m.ContainingType) : "self") + "." + Identifier(m.Name) + "(" + argList + ")";
            if (m.ReturnsVoid)
            {
                _out.AppendLine(inner + call + ";");
            }
            else
            {
                _out.AppendLine(inner + "var result = " + call + ";");
                _out.AppendLine(inner + Push(m.ReturnType, "result"));
            }
        }
        // Lua returns values in the order they were pushed, so these must follow the result, and
        // ResultCount must equal the number of pushes.
        foreach (var p in shape.Returned) _out.AppendLine(inner + Push(p.Type, Local(p)));
        _out.AppendLine(inner + "return " + shape.ResultCount + ";");
        _out.AppendLine(Indent + "}");
    }

    /// <summary>The params array: the one native array passed whole, else the arguments after the fixed ones.</summary>
    void EmitParamsRead(CallShape shape, string argc, int? count, bool mayBeWhole, int offset, string inner)
    {
        var p = shape.Params!;
        var element = shape.ElementType!;
        int fixedCount = shape.Fixed.Count;
        var first = (fixedCount + 1 + offset).ToString();
        var local = Local(p);
        var whole = Marshal + ".ToWholeArray<" + Name(element) + ">(l, " + first + ")";
        _out.AppendLine(inner + "parameter = " + Literal(p.Name) + ";");
        // With a known count the array is written as an initializer, one read per element.
        // mayBeWhole then implies exactly one element, so the generated code need not test argc.
        if (count != null)
        {
            var items = Enumerable.Range(0, count.Value - fixedCount)
                .Select(i => Read(element, (fixedCount + 1 + offset + i).ToString()));
            var made = "new " + Name(p.Type) + " { " + string.Join(", ", items) + " }";
            _out.AppendLine(inner + Name(p.Type) + " " + local + " = " +
                            (mayBeWhole ? WholeArray(shape, first) + " ? " + whole + " : " + made : made) + ";");
            return;
        }
        // Here the size is known only at run time. For a static f(string s, params int[] r) called
        // with four arguments, the array gets argc - 1 = 3 elements, read from slot 2 on.
        _out.AppendLine(inner + Name(p.Type) + " " + local + ";");
        if (mayBeWhole)
        {
            // This block also serves longer calls, so the whole-array case must test argc itself.
            _out.AppendLine(inner + "if (" + argc + " == " + (fixedCount + 1) + " && " + WholeArray(shape, first) + ") " + local + " = " + whole + ";");
            _out.AppendLine(inner + "else");
        }
        _out.AppendLine(inner + "{");
        _out.AppendLine(inner + "    " + local + " = " + NewArray(element, argc + " - " + fixedCount) + ";");
        _out.AppendLine(inner + "    for (int i = 0; i < " + local + ".Length; i++) " + local + "[i] = " +
                        Read(element, first + " + i") + ";");
        _out.AppendLine(inner + "}");
    }

    /// <summary>An array creation of <paramref name="length"/> elements; jagged ones put the length first.</summary>
    static string NewArray(ITypeSymbol element, string length)
    {
        // Peels the array levels off the element type, since C# wants the length in the first
        // brackets: for element int[][] and length n the result is "new int[n][][]", not "new
        // int[][][n]".
        var ranks = "";
        while (element is IArrayTypeSymbol inner)
        {
            ranks += "[]";
            element = inner.ElementType;
        }
        return "new " + Name(element) + "[" + length + "]" + ranks;
    }

    /// <summary>An empty params array passed explicitly, so the call binds to this overload and not a plain one.</summary>
    static string NoElements(CallShape shape, int given) =>
        (given < shape.Fixed.Count ? Identifier(shape.Params!.Name) + ": " : "") +
        "global::System.Array.Empty<" + Name(shape.ElementType!) + ">()";

    /// <summary>
    /// Named by position in the full parameter list, so names are unique and cannot clash with C#
    /// keywords. Ref and out values are pushed from these same locals after the call.
    /// </summary>
    static string Local(IParameterSymbol p) => "a" + p.Ordinal;

    /// <summary>
    /// Out is not covered here, because EmitCall writes those arguments itself as inline
    /// declarations.
    /// </summary>
    static string RefPrefix(IParameterSymbol p) => p.RefKind switch
    {
        RefKind.Ref => "ref ",
        RefKind.In or RefKind.RefReadOnlyParameter => "in ",
        _ => "",
    };
}
