using System.Text;
using KeraLua;
using Zendrel.Lua.Modules.Lpeg;
using LuaState = KeraLua.Lua;

namespace Zendrel.Lua.Tests;

using LuaFunction = KeraLua.LuaFunction;

/// <summary>A Lua state with the standard libraries and lpeg (as global m), that runs chunks and shows results.</summary>
public sealed class LpegState : IDisposable
{
    private static readonly LuaFunction OpenLpeg = LpegModule.Open;

    // Renders values compactly: strings quoted, tables as {array..., key=value...} with sorted keys.
    private const string Prelude = """
        m = require "lpeg"
        local function show(v)
          if type(v) == "string" then return string.format("%q", v) end
          if type(v) ~= "table" then return tostring(v) end
          local parts, keys, n = {}, {}, #v
          for i = 1, n do parts[#parts + 1] = show(v[i]) end
          for k in pairs(v) do
            if not (math.type(k) == "integer" and k >= 1 and k <= n) then keys[#keys + 1] = k end
          end
          table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
          for _, k in ipairs(keys) do parts[#parts + 1] = tostring(k) .. "=" .. show(v[k]) end
          return "{" .. table.concat(parts, ",") .. "}"
        end
        function show_all(...)
          local out = {}
          for i = 1, select("#", ...) do out[i] = show((select(i, ...))) end
          return table.concat(out, " ")
        end
        """;

    private readonly LuaState _lua = new() { Encoding = Encoding.UTF8 };

    public LpegState()
    {
        _lua.RequireF(LpegModule.Name, OpenLpeg, false);
        _lua.Pop(1);
        Run(Prelude);
    }

    /// <summary>Runs a chunk; a Lua error fails with its message.</summary>
    public void Run(string chunk)
    {
        if (_lua.DoString(chunk))
        {
            string message = _lua.ToString(-1);
            _lua.Pop(1);
            throw new InvalidOperationException("Lua error: " + message);
        }
        _lua.SetTop(0);
    }

    /// <summary>The values of a Lua expression list, shown as text.</summary>
    public string Show(string expressions) => Text($"return show_all({expressions})");

    /// <summary>The error message raised by the statements, or "no error".</summary>
    public string ErrorOf(string statements) =>
        Text($"local ok, e = pcall(function() {statements} end) return ok and 'no error' or tostring(e)");

    public string Text(string chunk)
    {
        if (_lua.DoString(chunk)) throw new InvalidOperationException("Lua error: " + _lua.ToString(-1));
        string result = _lua.ToString(-1);
        _lua.SetTop(0);
        return result;
    }

    public void Dispose() => _lua.Dispose();
}
