using System.Runtime.InteropServices;

namespace Zendrel.Lua.Modules.Json;

/// <summary>Settings of one JSON module instance; lives in a Lua userdata shared by its functions.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct JsonConfig
{
    public bool SparseConvert;
    public int SparseRatio;
    public int SparseSafe;
    public int EncodeMaxDepth;
    public int DecodeMaxDepth;
    public int NumberPrecision;
    public bool EmptyTableAsObject;
    public bool Safe;

    public static JsonConfig Default(bool safe) => new()
    {
        SparseConvert = false,
        SparseRatio = 2,
        SparseSafe = 10,
        EncodeMaxDepth = 1000,
        DecodeMaxDepth = 1000,
        NumberPrecision = 14,
        EmptyTableAsObject = true,
        Safe = safe,
    };
}
