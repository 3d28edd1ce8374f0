namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>The types loaded into one state, by full name (no leading dot), in the order they were first named.</summary>
internal sealed class PbState
{
    static int s_nextTypeId;

    readonly Dictionary<string, int> _index = [];
    readonly List<PbType> _types = [];

    public IReadOnlyList<PbType> All => _types;

    /// <summary>A loaded type by name, with or without the leading dot; null for placeholders and cleared types.</summary>
    public PbType? Find(string name)
    {
        var type = FindAny(name);
        return type is { IsDefined: true } ? type : null;
    }

    /// <summary>Any type object of the name, placeholder or cleared ones included.</summary>
    public PbType? FindAny(string name)
    {
        if (name.StartsWith('.')) name = name[1..];
        return _index.TryGetValue(name, out int i) ? _types[i] : null;
    }

    /// <summary>The type object of a full name, made as a placeholder when it is new.</summary>
    public PbType Intern(string fullName)
    {
        if (fullName.StartsWith('.')) fullName = fullName[1..];
        if (_index.TryGetValue(fullName, out int i)) return _types[i];
        var type = new PbType(fullName, Interlocked.Increment(ref s_nextTypeId));
        _index[fullName] = _types.Count;
        _types.Add(type);
        return type;
    }

    /// <summary>The loaded type after the one named (the first one for null), or null at the end.</summary>
    public PbType? Next(string? previous)
    {
        int from = 0;
        if (previous != null)
        {
            var before = FindAny(previous);
            if (before is not { IsDefined: true }) return null;
            from = _index[before.FullName] + 1;
        }
        for (int i = from; i < _types.Count; i++)
            if (_types[i].IsDefined) return _types[i];
        return null;
    }

    /// <summary>Clears one type: its fields go and fields naming it skip it until it is loaded again.</summary>
    public void Clear(PbType type)
    {
        type.Reset();
        type.IsDefined = false;
        type.IsDead = true;
    }
}
