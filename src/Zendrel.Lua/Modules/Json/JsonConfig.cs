using System.Runtime.InteropServices;

namespace Zendrel.Lua.Modules.Json;

/// <summary>What encode does with NaN and the infinities.</summary>
internal enum InvalidNumbers { Refuse, Write, AsNull }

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
    public InvalidNumbers EncodeInvalidNumbers;
    public bool DecodeInvalidNumbers;
    public bool KeepBuffer;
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
        EncodeInvalidNumbers = InvalidNumbers.Refuse,
        DecodeInvalidNumbers = true,
        KeepBuffer = true,
        Safe = safe,
    };
}
