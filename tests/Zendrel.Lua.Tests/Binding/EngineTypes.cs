using Zendrel.Lua;

[assembly: LuaBindType(typeof(Version), Table = "System")]
