using Mp3Tools;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The script host's module loader: ".luac" files are decrypted with the content key before they are compiled.</summary>
public class LuaLoader : LuaFileLoader
{
    protected override byte[] Decode(byte[] bytes, string path) => Mp3.DecodeMp(bytes);
}
