/*
 * Provides script-visible classes whose signatures are awkward to bind: params arrays, alone or
 * beside fixed and optional parameters, and ref, out and in parameters. The methods return text or
 * numbers that reveal which overload ran and what arguments it received, so tests can judge the
 * binding from the result alone.
 */
namespace Zendrel.Lua.Tests;

[LuaBind]
public static class Variadic
{
    public static int Sum(params int[] values) => values.Sum();

    /// <summary>
    /// Tells a null array ("null") from an array holding one nil ("1:nil"), and names the runtime
    /// type each script value was converted to.
    /// </summary>
    public static string Describe(params object?[]? items) =>
        items == null ? "null" : items.Length + ":" + string.Join(",", items.Select(i => i?.GetType().Name ?? "nil"));

    public static string Join(string separator, params int[] values) => "int " + string.Join(separator, values);

    public static string Join(string separator, params string[] values) => "text " + string.Join(separator, values);

    public static string Pick(int a) => "plain";

    public static string Pick(int a, params int[] rest) => "params " + string.Join("+", rest);

    public static string Pick(string a, string b) => "two texts";

    public static string Tail(int first, int second = 2, params double[] more) => first + "," + second + "," + more.Length;

    public static int[] Numbers(int count) => Enumerable.Range(1, count).ToArray();

    public static object?[] Boxes() => [1, "two", null];

    public static int Total(int[] list) => list.Sum();
}

[LuaBind]
public sealed class Bag
{
    readonly List<int> _items;

    public Bag(params int[] items) => _items = items.ToList();

    public int Count => _items.Count;

    public int Put(params int[] items)
    {
        _items.AddRange(items);
        return _items.Count;
    }

    public bool TryTake(int index, out int item)
    {
        // Set before the range check because an out parameter needs a value on the failing path
        // too; scripts see it as -1. The index counts from zero, unlike Lua's own.
        item = -1;
        if (index < 0 || index >= _items.Count) return false;
        item = _items[index];
        _items.RemoveAt(index);
        return true;
    }

    public void MinMax(out int min, out int max) => (min, max) = (_items.Min(), _items.Max());
}

[LuaBind]
public static class Refs
{
    public static void Swap(ref string? a, ref string? b) => (a, b) = (b, a);

    /// <summary>
    /// Returns the new value and also stores it in the ref parameter, so a script calling Bump(4)
    /// receives 5 twice.
    /// </summary>
    public static int Bump(ref int value, int by = 1) => value += by;

    public static int Mixed(ref int a, out string b, int c, params int[] rest)
    {
        // For Mixed(1, 2, 3, 4) a is 1, c is 2 and rest holds 3 and 4, since b is not passed; a
        // becomes 1 + 2 + 7 = 10.
        a += c + rest.Sum();
        b = "rest " + rest.Length;
        return rest.Length;
    }

    public static bool TryDivide(int a, int b, out int quotient, out int remainder)
    {
        // A zero divisor throws here, so the method never returns false.
        quotient = Math.DivRem(a, b, out remainder);
        return true;
    }

    public static void Find(string name, out Counter? counter) => counter = name == "" ? null : new Counter(name.Length);

    public static int Size(in Point p) => p.X + p.Y;
}
