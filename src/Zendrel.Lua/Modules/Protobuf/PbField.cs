using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>A message field, or a value of an enum (name and number only).</summary>
internal sealed unsafe class PbField
{
    static int s_nextId;

    readonly byte[] _name;

    public PbField(string name, int number)
    {
        Name = name;
        Number = number;
        int length = Encoding.UTF8.GetByteCount(name);
        _name = GC.AllocateUninitializedArray<byte>(length + 1, pinned: true);
        Encoding.UTF8.GetBytes(name, _name);
        _name[length] = 0;
        NameLength = length;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }
    public int Number { get; }

    /// <summary>Position in the owner's fields, kept up to date by the owner.</summary>
    public int Slot { get; set; }

    /// <summary>Unique in the process; per-VM tables are keyed by it.</summary>
    public int Id { get; }

    /// <summary>The name as a pinned, zero-terminated UTF-8 string for the Lua API.</summary>
    public byte* NamePointer => (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(_name));

    public int NameLength { get; }

    public bool NameEquals(ReadOnlySpan<byte> name) => name.SequenceEqual(_name.AsSpan(0, NameLength));

    /// <summary>The type the descriptor gives, Unknown when it only names a type.</summary>
    public PbFieldType DeclaredType { get; init; }

    /// <summary>The message or enum type named, if any.</summary>
    public PbType? TypeRef { get; init; }

    public bool IsRepeated { get; init; }
    public bool IsRequired { get; init; }
    public bool IsPacked { get; init; }

    /// <summary>The descriptor's default value text (proto2), or null.</summary>
    public string? DefaultValue { get; init; }

    /// <summary>Index in the owner's oneof names, or -1.</summary>
    public int OneofIndex { get; init; } = -1;

    /// <summary>A proto3 singular field outside any oneof and not "optional": its default is not sent.</summary>
    public bool IsImplicit { get; init; }

    /// <summary>The type as used: a named enum counts as enum and a named type with no declared one as message.</summary>
    public PbFieldType Type
    {
        get
        {
            if (TypeRef is { IsEnum: true }) return PbFieldType.Enum;
            if (DeclaredType == PbFieldType.Unknown && TypeRef != null) return PbFieldType.Message;
            return DeclaredType;
        }
    }

    /// <summary>A repeated field of a map entry type.</summary>
    public bool IsMap => IsRepeated && TypeRef is { IsMapEntry: true, IsEnum: false } && Type == PbFieldType.Message;

    /// <summary>Singular scalars of proto3 whose zero value is left out.</summary>
    public bool SkipsDefault => IsImplicit && Type is not (PbFieldType.Message or PbFieldType.Group);

    /// <summary>The label pb.field reports.</summary>
    public string Label => IsRepeated ? IsPacked ? "packed" : "repeated" : IsRequired ? "required" : "optional";

    /// <summary>The type name pb.field reports: ".full.Name" for named types, else the scalar's name.</summary>
    public string TypeName => TypeRef != null ? "." + TypeRef.FullName : PbTypes.Name(DeclaredType);
}
