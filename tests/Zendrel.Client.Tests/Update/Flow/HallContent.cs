using System.Text;

namespace Zendrel.Client.Tests;

/// <summary>A small hall: the entry module, the hall manager recording its calls, and the other hall modules.</summary>
public static class HallContent
{
    const string HallManager = """
        HallManager = { calls = {} }
        function HallManager.OnInitOK() table.insert(HallManager.calls, "OnInitOK") end
        function HallManager.OnResume() table.insert(HallManager.calls, "OnResume") end
        function HallManager.EscapeAction() table.insert(HallManager.calls, "EscapeAction") end
        function HallManager.EnableZhikouling(a, b, c) table.insert(HallManager.calls, "EnableZhikouling " .. a .. "," .. b .. "," .. c) end
        function HallManager.Calls() return table.concat(HallManager.calls, ";") end
        """;

    static readonly string[] OtherModules =
    [
        "Logic/NetZServer", "Logic/NetGServer", "Logic/NetFServer", "Common/GlobalUserItem", "Common/AnimationEvent",
        "Common/TouchListener", "Common/SystemBox", "Common/SystemBoxUIInput", "Common/SystemBoxYesNo",
    ];

    /// <summary>The hall's files by path; <paramref name="extra"/> adds or replaces files.</summary>
    public static Dictionary<string, byte[]> Files(params (string Path, string Text)[] extra)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["lua/Main.lua"] = Bytes("started = (started or 0) + 1\nfunction Main() end\n"),
            ["lua/Logic/HallManager.lua"] = Bytes(HallManager),
        };
        foreach (var module in OtherModules) files["lua/" + module + ".lua"] = Bytes("-- " + module + "\n");
        foreach (var (path, text) in extra) files[path] = Bytes(text);
        return files;
    }

    /// <summary>The hall manager's calls so far, joined with ";".</summary>
    public static string Calls(LuaManager lua) => lua.CallFunction("HallManager.Calls")?[0] as string ?? "";

    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
}
