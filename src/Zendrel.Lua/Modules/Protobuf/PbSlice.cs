namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// A read position in a copy of some bytes, with a stack of levels: each level is a range of the bytes and
/// a position in it; entering a length-delimited value pushes a level, leaving pops it. Offsets are
/// 0-based here and 1-based (end inclusive) where scripts see them.
/// </summary>
internal sealed class PbSlice
{
    public struct Level(int position, int start, int end)
    {
        public int Position = position;
        public readonly int Start = start;
        public readonly int End = end;
    }

    readonly List<Level> _levels = [];

    public PbSlice(byte[] data) => Reset(data);

    public byte[] Data { get; private set; } = [];

    public int Depth => _levels.Count;

    public ref Level Top => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_levels)[^1];

    public Level this[int depth] => _levels[depth - 1];

    /// <summary>The bytes left in the current level.</summary>
    public ReadOnlySpan<byte> Rest => Data.AsSpan(Top.Position, Top.End - Top.Position);

    public void Reset(byte[] data)
    {
        Data = data;
        _levels.Clear();
        _levels.Add(new Level(0, 0, data.Length));
    }

    /// <summary>Enters the range [start, end) of the data; the current level goes on after it.</summary>
    public void Enter(int start, int end)
    {
        Top.Position = Math.Max(Top.Position, end);
        _levels.Add(new Level(start, start, end));
    }

    /// <summary>Leaves up to <paramref name="count"/> levels, never the first one.</summary>
    public void Leave(int count)
    {
        while (count-- > 0 && _levels.Count > 1) _levels.RemoveAt(_levels.Count - 1);
    }
}
