using Zendrel.Lua;

// The byte list the game saves' development operations hand to the scripts.
[assembly: LuaBindType(typeof(Zendrel.ByteData))]
