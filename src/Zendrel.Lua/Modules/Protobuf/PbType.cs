namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// A message or enum type of a state. A type named by a field before it is loaded exists as a placeholder
/// with no fields; a cleared type stays as a dead object so that the fields naming it skip it until it is
/// loaded again. Fields of a message (and values of an enum) are kept in number order.
/// </summary>
internal sealed class PbType(string fullName, int id)
{
    const int DenseLimit = 256;

    readonly List<PbField> _fields = [];
    readonly Dictionary<string, PbField> _byName = [];
    Dictionary<int, PbField>? _sparse;
    PbField?[] _dense = [];

    public string FullName { get; } = fullName;

    /// <summary>The name after the last dot.</summary>
    public string BaseName { get; } = fullName[(fullName.LastIndexOf('.') + 1)..];

    /// <summary>Unique in the process; per-VM tables (defaults, hooks) are keyed by it.</summary>
    public int Id { get; } = id;

    public bool IsEnum { get; set; }
    public bool IsMapEntry { get; set; }
    public bool IsProto3 { get; set; }

    /// <summary>Loaded and not cleared: visible to lookups by name.</summary>
    public bool IsDefined { get; set; }

    /// <summary>Cleared: fields of this type are skipped in both directions.</summary>
    public bool IsDead { get; set; }

    public List<string> Oneofs { get; } = [];

    /// <summary>Message fields or enum values in number order.</summary>
    public IReadOnlyList<PbField> Fields => _fields;

    public PbField? FieldByName(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A field (or enum value) by its UTF-8 name; a small type is searched without decoding the name.</summary>
    public PbField? FieldByName(ReadOnlySpan<byte> name)
    {
        if (_fields.Count > 16) return FieldByName(System.Text.Encoding.UTF8.GetString(name));
        foreach (var field in _fields)
            if (field.NameEquals(name)) return field;
        return null;
    }

    /// <summary>The field of a number; for enums the value declared last with it, as the library names aliases.</summary>
    public PbField? FieldByNumber(long number)
    {
        if ((ulong)number < (ulong)_dense.Length) return _dense[number];
        if (_sparse == null || number is < int.MinValue or > int.MaxValue) return null;
        return _sparse.GetValueOrDefault((int)number);
    }

    /// <summary>Adds a field (or enum value), replacing one of the same name; a message field also replaces
    /// one of the same number. Enum aliases keep every name and the last one names the number.</summary>
    public void AddField(PbField field)
    {
        if (_byName.TryGetValue(field.Name, out var old)) RemoveField(old);
        if (!IsEnum && FieldByNumber(field.Number) is { } clash) RemoveField(clash);
        int at = _fields.Count;
        while (at > 0 && _fields[at - 1].Number > field.Number) at--;
        _fields.Insert(at, field);
        _byName[field.Name] = field;
        Index(field);
        Renumber(at);
    }

    public void RemoveField(PbField field)
    {
        int at = _fields.IndexOf(field);
        if (at < 0) return;
        _fields.RemoveAt(at);
        Renumber(at);
        _byName.Remove(field.Name);
        if (FieldByNumber(field.Number) != field) return;
        Unindex(field.Number);
        for (int i = _fields.Count - 1; i >= 0; i--)
            if (_fields[i].Number == field.Number)
            {
                Index(_fields[i]);
                break;
            }
    }

    /// <summary>Forgets every field, value and oneof, as a clear does.</summary>
    public void Reset()
    {
        _fields.Clear();
        _byName.Clear();
        _sparse = null;
        _dense = [];
        Oneofs.Clear();
        IsMapEntry = false;
    }

    void Renumber(int from)
    {
        for (int i = from; i < _fields.Count; i++) _fields[i].Slot = i;
    }

    void Index(PbField field)
    {
        int n = field.Number;
        if (n is >= 0 and < DenseLimit)
        {
            if (n >= _dense.Length) Array.Resize(ref _dense, Math.Min(DenseLimit, Math.Max(n + 1, _dense.Length * 2)));
            _dense[n] = field;
            return;
        }
        (_sparse ??= [])[n] = field;
    }

    void Unindex(int n)
    {
        if (n >= 0 && n < _dense.Length) _dense[n] = null;
        else _sparse?.Remove(n);
    }
}
