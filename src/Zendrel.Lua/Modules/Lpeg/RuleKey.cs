using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>
/// A grammar rule's key, which may be any Lua value but nil: strings and numbers by value (integral floats as
/// integers, as table keys are), booleans by value, anything else by identity. The pattern that names a rule
/// keeps the value among its constants, so an identity stays valid while it is in use.
/// </summary>
internal readonly record struct RuleKey(object Value)
{
    /// <summary>The key of the value at <paramref name="index"/> and its name in messages; null for nil.</summary>
    public static (RuleKey Key, string Display)? Of(IntPtr l, int index)
    {
        int type = lua_type(l, index);
        switch (type)
        {
            case TNone or TNil:
                return null;
            case TString:
            {
                string text = ToText(l, index);
                return (new RuleKey(text), text);
            }
            case TNumber:
            {
                long n = lua_tointegerx(l, index, out int isInteger);
                if (isInteger != 0) return (new RuleKey(n), n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                double d = lua_tonumberx(l, index, out _);
                return (new RuleKey(d), ToText(l, index));
            }
            case TBoolean:
            {
                bool b = lua_toboolean(l, index) != 0;
                return (new RuleKey(b), $"(a boolean)");
            }
            default:
                return (new RuleKey((type, lua_topointer(l, index))), $"(a {TypeName(l, index)})");
        }
    }
}
