/*
 * Defines the classes, struct, enum and delegate that the binding tests use from Lua, each picked
 * to exercise one or more features: overloads, events, inheritance, hidden members, conversions
 * and equality. LuaBind exposes a type under its own name or inside the table it names, and
 * LuaHide keeps a member from scripts. Counter is the common subject, while Tools gathers static
 * helpers whose state is shared by the whole process.
 */
namespace Zendrel.Lua.Tests;

[LuaBind(Table = "Zendrel")]
public class Counter
{
    public static int Created { get; set; }

    public const string Kind = "counter";

    public int Step = 1;

    public readonly int Fixed = 9;

    public Counter() => Created++;

    /// <summary>
    /// Chains to the parameterless constructor, so Created rises by exactly one whichever
    /// constructor is used.
    /// </summary>
    public Counter(int start) : this() => Value = start;

    public int Value { get; set; }

    public event Action<int>? Changed;

    public int Add(int n) => Value += n;

    public int Add(int a, int b) => Value += a + b;

    public string Add(double d) => "double:" + d;

    public string Add(string text) => "text:" + text;

    public string Add(Counter other) => "counter:" + other.Value;

    /// <summary>
    /// Does nothing while no handler is subscribed, because the event is then null.
    /// </summary>
    public void Raise(int value) => Changed?.Invoke(value);

    public Counter Self() => this;

    public byte[] Echo(byte[] data) => data;

    public int Apply(Func<int, int> transform, int value) => transform(value);

    public void Fail() => throw new InvalidOperationException("native failure");

    [LuaHide]
    public int Hidden() => 1;

    public static string Describe(Counter counter) => counter.Kind2();

    string Kind2() => Kind + " at " + Value;

    public override string ToString() => "Counter(" + Value + ")";
}

[LuaBind]
public class BigCounter : Counter
{
    public int Doubled => Value * 2;

    /// <summary>
    /// Hides the base method instead of overriding it: a call through a Counter reference still
    /// adds n, and only one through BigCounter adds n times ten.
    /// </summary>
    public new int Add(int n) => Value += n * 10;
}

public delegate string Formatter(string text, int times);

[LuaBind]
public static class Tools
{
    public static int Count { get; set; }

    public static string Format(Formatter formatter) => formatter("ab", 2);

    /// <summary>
    /// The defaults differ in magnitude, so the sum shows which arguments were supplied: 111 for
    /// one argument of 1, 103 for 1 and 2.
    /// </summary>
    public static int Sum(int a, int b = 10, int c = 100) => a + b + c;

    public static Counter Shared { get; } = new(100);

    public static object? Identity(object? value) => value;

    public static string TypeOf(object? value) => value?.GetType().Name ?? "null";

    /// <summary>
    /// Takes six different numeric types to test their conversions; the casts drop the fractions of
    /// d and e, and f adds its character code.
    /// </summary>
    public static long Wide(long a, ulong b, sbyte c, float d, decimal e, char f) => a + (long)b + c + (long)d + (long)e + f;

    public static Suit Next(Suit suit) => suit + 1;

    public static string Optional(int? value) => value?.ToString() ?? "none";

    public static string Join(string separator, params object?[] items) =>
        separator + ":" + string.Join(separator, items.Select(i => i?.ToString() ?? "nil"));

    public static string Join(Counter counter) => "counter " + counter.Value;

    public static int Total(params int[] values) => values.Sum();

    public static object?[] Spread(int n) => [.. Enumerable.Range(1, n).Select(i => (object)(i * 10)), "end", new[] { "inner" }];

    /// <summary>
    /// Set by native tests only; scripts reach it indirectly through DisposeVm, which requires it
    /// to be non-null.
    /// </summary>
    [LuaHide]
    public static LuaVm? Disposable { get; set; }

    public static void DisposeVm() => Disposable!.Dispose();

    public static event Action<string>? Announced;

    public static void Announce(string text) => Announced?.Invoke(text);
}

[LuaBind]
public struct Point(int x, int y)
{
    /// <summary>
    /// A mutable field, so that a test can tell whether a script changes the stored struct or a
    /// copy.
    /// </summary>
    public int X = x;

    public int Y = y;

    public readonly int Sum() => X + Y;
}

[LuaBind]
public enum Suit
{
    Clubs,
    Diamonds,
    /// <summary>
    /// The gap in the numbering shows that the real value is passed rather than the position:
    /// Hearts is 5 and Spades follows as 6.
    /// </summary>
    Hearts = 5,
    Spades,
}

[LuaBind]
public sealed class Money(int cents)
{
    public int Cents { get; } = cents;

    public override bool Equals(object? obj) => obj is Money other && other.Cents == Cents;

    /// <summary>
    /// Built from the same value that Equals compares, so equal objects have equal hash codes.
    /// </summary>
    public override int GetHashCode() => Cents;
}

[LuaBind]
public sealed class Sink
{
    int _level;

    public int Level { set => _level = value; }

    public int Read() => _level;
}
