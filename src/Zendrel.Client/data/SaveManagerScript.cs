using System.Text;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The "Plinkar" game's save: one text file per player and server level below the persistent data folder, written
/// whole by the scripts; relays focus and pause changes to the game's script table, and two desktop development
/// operations that build the preset file from numbered saves. Main thread only.
/// </summary>
[LuaBind]
public class SaveManagerScript : Behaviour
{
    const string PresetResource = "Plinkar/gameSave_pre_1";
    const string SaveFileName = "gameSave.dat";
    static readonly UTF8Encoding Utf8 = new(false);

    public LuaTable? m_luaTable;
    public int m_nUserId;
    public int m_nServerType = 1;
    public int m_nServerLevel = 1;
    public string m_path = "";
    public int configCount;
    public int goldCount = 1024;
    public int m_bDebug;

    /// <summary>Called with the written temporary file before it replaces the save (tests inject faults here).</summary>
    internal Action<string>? beforeReplace;

    [LuaHide]
    public SaveManagerScript() { }

    /// <summary>The player's save folder: the save root, the server level, "/", the player's id.</summary>
    public string SaveDir => m_path + m_nServerLevel + "/" + m_nUserId;

    public string SaveFilePath => SaveDir + "/" + SaveFileName;

    static string DebugPresetPath => Util.AppContentPath() + "Plinkar/gameSave.txt";

    protected override void Awake() => m_path = Application.PersistentDataPath + "/Plinkar/";

    protected override void OnApplicationFocus(bool focused)
    {
        Log.Info("OnApplicationFocus " + focused);
        CallTable("OnApplicationFocus", focused);
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("OnApplicationPause " + paused);
        CallTable("OnApplicationPause", paused);
    }

    public void SetLuaTable(LuaTable? table) => m_luaTable = table;
    public void SetUserId(int userId) => m_nUserId = userId;
    public void SetServerType(int serverType) => m_nServerType = serverType;
    public void SetServerLevel(int serverLevel) => m_nServerLevel = serverLevel;

    public void SaveAllData() => CallTable("SaveGameData");

    public bool GameDataExists()
    {
        var path = SaveFilePath;
        Log.Info(path);
        return File.Exists(path);
    }

    public void CreateSaveDir() => Directory.CreateDirectory(SaveDir);

    /// <summary>Replaces the save with <paramref name="str"/>: a crash mid-write leaves the previous save whole.</summary>
    public void SaveGameDataByLua(string str) => AtomicFile.WriteAllBytes(SaveFilePath, Utf8.GetBytes(str ?? ""), beforeReplace: beforeReplace);

    /// <summary>Hands the save (or the packaged preset when <paramref name="bPre"/>) to the callback; false when there
    /// is no table or no callback. <paramref name="index"/> is not used.</summary>
    public bool LoadGameDataByLua(bool bPre, int index, LuaFunction? callBack)
    {
        CreateSaveDir();
        if (m_luaTable == null) return false;
        string text;
        if (bPre)
        {
            text = PackagedResources.LoadText(PresetResource) ?? "";
            Log.Info("读取存档 str " + text);
        }
        else
        {
            text = File.ReadAllText(SaveFilePath, Utf8);
        }
        if (callBack == null) return false;
        using (callBack) callBack.Invoke(text);
        return true;
    }

    public ByteData CreateByteData() => new(goldCount);

    public ByteData CreateByteData(int count) => new(count);

    /// <summary>Development: empties the preset file, then hands each numbered save to the scripts' "loadDebugData".</summary>
    public void StartSaveByteGameData()
    {
        var preset = DebugPresetPath;
        Directory.CreateDirectory(Path.GetDirectoryName(preset)!);
        File.WriteAllBytes(preset, []);
        var folder = Util.AppContentPath();
        for (var i = 1; i <= configCount; i++)
        {
            var text = File.ReadAllText(folder + "Plinkar/gameSave_pre_" + i + ".dat", Utf8);
            Log.Info("读取存档 str " + text);
            CallTable("loadDebugData", text);
        }
    }

    /// <summary>Development: appends the list's bytes and a 0 to the preset file.</summary>
    public void SavePreGameDataToByte(ByteData bd)
    {
        ArgumentNullException.ThrowIfNull(bd);
        var bytes = bd.ToByteArray();
        Log.Info("SavePreGameDataToByte data.Length " + bytes.Length);
        foreach (var b in bytes) Log.Info("goldIndex " + b);
        using var file = new FileStream(DebugPresetPath, FileMode.Append, FileAccess.Write);
        file.Write(bytes);
        file.WriteByte(0);
    }

    void CallTable(string function, params object?[] args) => m_luaTable.CallTableMethod(function, args);
}
