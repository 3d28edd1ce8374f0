using System.Runtime.InteropServices;
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>
/// Pattern values on the Lua side: a userdata holding a handle to the <see cref="Pattern"/>, whose user value
/// is the table of Lua constants (capture values, functions, names) its tree refers to by key.
/// </summary>
internal static unsafe class PatternValues
{
    public const string MetatableName = "lpeg-pattern";
    private static readonly IntPtr MetatableNameNative = NativeName(MetatableName);

    private static long _lastConstantKey;

    /// <summary>Collects, on the Lua stack, the constants a new pattern takes from its parts.</summary>
    public sealed class Constants(IntPtr l)
    {
        private readonly List<(int Index, int Count)> _tables = [];
        private readonly List<(long Key, int Index)> _values = [];

        /// <summary>Takes over the constants of the pattern at <paramref name="index"/>.</summary>
        public void AddPattern(int index)
        {
            if (lua_checkstack(l, 4) == 0) throw new LpegException("pattern too complex");
            int count = Get(l, index)!.ConstantCount;
            if (lua_getiuservalue(l, index, 1) != TTable)
            {
                Pop(l, 1);
                return;
            }
            int table = lua_gettop(l);
            // The same table twice (a pattern used twice) is taken once.
            foreach ((int other, _) in _tables)
                if (lua_rawequal(l, other, table) != 0)
                {
                    Pop(l, 1);
                    return;
                }
            _tables.Add((table, count));
        }

        /// <summary>Adds the Lua value at <paramref name="index"/>, which must stay on the stack until the pattern is made.</summary>
        public long AddValue(int index)
        {
            long key = Interlocked.Increment(ref _lastConstantKey);
            _values.Add((key, AbsIndex(l, index)));
            return key;
        }

        /// <summary>How many values the new pattern refers to.</summary>
        public int Count
        {
            get
            {
                long total = _values.Count;
                foreach ((_, int count) in _tables) total += count;
                if (total > LpegLimits.MaxConstants) throw new LpegException("too many Lua values in pattern");
                return (int)total;
            }
        }

        public void PushTable()
        {
            if (_tables.Count == 0 && _values.Count == 0)
            {
                lua_pushnil(l);
                return;
            }
            if (_tables.Count == 1 && _values.Count == 0)
            {
                lua_pushvalue(l, _tables[0].Index);
                return;
            }
            lua_createtable(l, 0, _values.Count);
            int target = lua_gettop(l);
            foreach ((int source, _) in _tables)
            {
                lua_pushnil(l);
                while (lua_next(l, source) != 0)
                {
                    lua_pushvalue(l, -2);
                    lua_pushvalue(l, -2);
                    lua_rawset(l, target);
                    Pop(l, 1);
                }
            }
            foreach ((long key, int index) in _values)
            {
                lua_pushvalue(l, index);
                lua_rawseti(l, target, key);
            }
        }
    }

    /// <summary>Largest pattern accepted, in tree nodes; bounds compile time and program size.</summary>
    public const long MaxSize = 1 << 21;

    public static void Push(IntPtr l, PatternNode tree, Constants constants)
    {
        if (tree.Size > MaxSize) throw new LpegException("pattern too big");
        if (lua_checkstack(l, 4) == 0) throw new LpegException("pattern too complex");
        int count = constants.Count;
        constants.PushTable();
        void* block = lua_newuserdatauv(l, (nuint)IntPtr.Size, 1);
        *(IntPtr*)block = GCHandle.ToIntPtr(GCHandle.Alloc(new Pattern(tree, count)));
        lua_getfield(l, RegistryIndex, MetatableNameNative);
        lua_setmetatable(l, -2);
        lua_rotate(l, -2, 1);
        lua_setiuservalue(l, -2, 1);
    }

    /// <summary>The pattern at <paramref name="index"/>, or null when the value is not a pattern.</summary>
    public static Pattern? Get(IntPtr l, int index)
    {
        void* block = luaL_testudata(l, index, MetatableNameNative);
        if (block == null) return null;
        IntPtr handle = *(IntPtr*)block;
        if (handle == IntPtr.Zero) throw new LpegException("pattern used after collection");
        return (Pattern)GCHandle.FromIntPtr(handle).Target!;
    }

    /// <summary>Frees the handle of a collected pattern.</summary>
    public static int Collect(IntPtr l)
    {
        try
        {
            void* block = luaL_testudata(l, 1, MetatableNameNative);
            if (block == null) return 0;
            IntPtr handle = *(IntPtr*)block;
            *(IntPtr*)block = IntPtr.Zero;
            if (handle != IntPtr.Zero) GCHandle.FromIntPtr(handle).Free();
        }
        catch (InvalidOperationException)
        {
            // A handle that is not ours: nothing to free, and nothing may unwind into Lua.
        }
        return 0;
    }

    public static LpegException ArgumentError(int arg, string function, string message) =>
        new($"bad argument #{arg} to '{function}' ({message})");

    /// <summary>The tree of any value LPeg accepts as a pattern: pattern, string, number, boolean, table, function.</summary>
    public static PatternNode ToTree(IntPtr l, int index, Constants constants, int arg, string function)
    {
        index = AbsIndex(l, index);
        switch (lua_type(l, index))
        {
            case TString:
            {
                ReadOnlySpan<byte> bytes = ToBytes(l, index);
                return bytes.Length == 0 ? TrueNode.Instance : new StringNode(bytes.ToArray());
            }
            case TNumber:
            {
                long n = lua_tointegerx(l, index, out int isInteger);
                if (isInteger == 0) throw ArgumentError(arg, function, "number has no integer representation");
                if (n > int.MaxValue || n < -int.MaxValue) throw ArgumentError(arg, function, "number too large");
                if (n == 0) return TrueNode.Instance;
                return n > 0 ? new AnyNode((int)n) : new NotNode(new AnyNode((int)-n));
            }
            case TBoolean:
                return lua_toboolean(l, index) != 0 ? TrueNode.Instance : FalseNode.Instance;
            case TTable:
                return ToGrammar(l, index, constants);
            case TFunction:
                return new CaptureNode(CaptureKind.MatchTime, TrueNode.Instance, constants.AddValue(index));
            case TUserData when Get(l, index) is { } pattern:
                constants.AddPattern(index);
                return pattern.Tree;
            default:
                throw ArgumentError(arg, function, $"pattern expected, got {TypeName(l, index)}");
        }
    }

    private static PatternNode ToGrammar(IntPtr l, int table, Constants constants)
    {
        if (lua_checkstack(l, 8) == 0) throw new LpegException("grammar has too many rules");
        // [1] names the initial rule when it is a string, else it is the initial rule itself.
        (RuleKey Key, string Display) initial;
        lua_rawgeti(l, table, 1);
        bool firstIsName = lua_type(l, -1) == TString;
        if (firstIsName)
        {
            initial = RuleKey.Of(l, -1)!.Value;
            lua_rawget(l, table);
            if (lua_type(l, -1) == TNil) throw new LpegException("grammar has no initial rule");
        }
        else
        {
            if (lua_type(l, -1) == TNil) throw new LpegException("grammar has no initial rule");
            lua_pushinteger(l, 1);
            initial = RuleKey.Of(l, -1)!.Value;
            Pop(l, 1);
        }
        Pop(l, 1);

        // Keys first: converting rule values pushes onto the stack, which a running lua_next forbids.
        lua_createtable(l, 0, 0);
        int keys = lua_gettop(l);
        long keyCount = 0;
        lua_pushnil(l);
        while (lua_next(l, table) != 0)
        {
            Pop(l, 1);
            lua_pushvalue(l, -1);
            lua_rawseti(l, keys, ++keyCount);
        }
        if (keyCount > LpegLimits.MaxRules + 1) throw new LpegException("grammar has too many rules");

        var rules = new List<GrammarBuilder.Rule>();
        for (long k = 1; k <= keyCount; k++)
        {
            if (lua_checkstack(l, 8) == 0) throw new LpegException("grammar has too many rules");
            lua_rawgeti(l, keys, k);
            int keyIndex = lua_gettop(l);
            (RuleKey key, string display) = RuleKey.Of(l, keyIndex)!.Value;
            if (firstIsName && key.Equals(new RuleKey(1L))) continue;
            lua_pushvalue(l, keyIndex);
            lua_rawget(l, table);
            bool isInitial = key.Equals(initial.Key);
            if (Get(l, -1) is not { } body)
                throw new LpegException($"{(isInitial ? "initial rule" : "rule")} '{display}' is not a pattern");
            constants.AddPattern(-1);
            var rule = new GrammarBuilder.Rule(key, display, body.Tree);
            if (isInitial) rules.Insert(0, rule);
            else rules.Add(rule);
        }
        return GrammarBuilder.Build(rules);
    }
}
