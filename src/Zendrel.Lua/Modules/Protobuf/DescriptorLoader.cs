/*
 * Turns the wire bytes of a descriptor set into types of a PbState, going through plain holder
 * objects. The Read methods parse the input into FileInfo trees and throw LoadFailure where they
 * cannot go on, which Load turns into false and an offset. Declare then interns the message and
 * enum names with their kind, and only after that do the Apply methods build fields, since Resolve
 * and MakeField look at what was interned. The callback runs once a message or enum has been
 * applied, nested types before the message that holds them.
 */
using System.Text;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// Reads a serialized FileDescriptorSet into a state: the whole set is read first, so bytes that do not
/// parse change nothing and give the (1-based) offset where reading stopped. Types already in the state
/// keep the fields they have and gain or replace the ones loaded; extension fields join their extendee,
/// which need not be loaded yet.
/// </summary>
internal static class DescriptorLoader
{
    /// <summary>
    /// Carries the offset out of however many nested readers are active; Load catches it around the
    /// parsing pass, the only place it is thrown.
    /// </summary>
    sealed class LoadFailure(int offset) : Exception("invalid descriptor")
    {
        public int Offset { get; } = offset;
    }

    sealed class FileInfo
    {
        public string Package = "";
        public bool Proto3;
        public readonly List<MessageInfo> Messages = [];
        public readonly List<EnumInfo> Enums = [];
        public readonly List<FieldInfo> Extensions = [];
    }

    sealed class MessageInfo
    {
        /// <summary>
        /// Null only while reading: ReadMessage refuses a message that ends without a name, so the
        /// later passes can use it with a null-forgiving operator.
        /// </summary>
        public string? Name;
        public bool MapEntry;
        public readonly List<FieldInfo> Fields = [];
        public readonly List<MessageInfo> Nested = [];
        public readonly List<EnumInfo> Enums = [];
        public readonly List<FieldInfo> Extensions = [];
        /// <summary>
        /// A field's OneofIndex is a position in this list, so a oneof without a name is kept as an
        /// empty entry to hold its place.
        /// </summary>
        public readonly List<string> Oneofs = [];
    }

    sealed class FieldInfo
    {
        public string? Name, Extendee, TypeName, Default;
        /// <summary>
        /// The defaults stand for absent entries: label 1 is neither required (2) nor repeated (3)
        /// in MakeField, type 0 becomes Unknown, and index -1 means the field is in no oneof.
        /// </summary>
        public int Number, Label = 1, Type, OneofIndex = -1;
        /// <summary>
        /// Null means the option was not written, which lets MakeField fall back to the syntax
        /// default; an explicit false must stay distinct from that.
        /// </summary>
        public bool? Packed;
        public bool Proto3Optional;
    }

    sealed class EnumInfo
    {
        public string? Name;
        public readonly List<(string? Name, int Number)> Values = [];
    }

    /// <summary>Loads the set; false and the offset where it stopped when the bytes are not a descriptor set.</summary>
    public static bool Load(ReadOnlySpan<byte> data, PbState state, Action<PbType> loaded, out int offset)
    {
        var files = new List<FileInfo>();
        try
        {
            var r = new WireReader(data);
            while (NextTag(ref r, out ulong tag))
                if (tag == Bytes(1)) files.Add(ReadFile(Enter(ref r)));
                else Skip(ref r, tag);
        }
        catch (LoadFailure failure)
        {
            offset = failure.Offset;
            return false;
        }
        // every type of the set has its object before any field names one, so relative names find them all
        foreach (var file in files)
        {
            foreach (var message in file.Messages) Declare(state, message, file.Package);
            foreach (var e in file.Enums) state.Intern(Join(file.Package, e.Name!)).IsEnum = true;
        }
        foreach (var file in files)
        {
            foreach (var message in file.Messages) ApplyMessage(state, message, file.Package, file.Proto3, loaded);
            foreach (var e in file.Enums) ApplyEnum(state, e, file.Package, loaded);
            foreach (var ext in file.Extensions) ApplyExtension(state, ext, file.Package, file.Proto3);
        }
        // One past the last byte, counted from 1: a set of 10 bytes gives 11.
        offset = data.Length + 1;
        return true;
    }

    /// <summary>
    /// The tag of a length-delimited field, wire type 2: field 1 gives 1 &lt;&lt; 3 | 2 = 10.
    /// Comparing whole tags means a known field number with another wire type matches no branch and
    /// is skipped.
    /// </summary>
    static ulong Bytes(int field) => (ulong)(field << 3 | 2);

    /// <summary>
    /// The tag of a varint field, wire type 0, so only the number is shifted: field 3 gives 24.
    /// </summary>
    static ulong Varint(int field) => (ulong)(field << 3);

    /// <summary>
    /// Returns false at the end of the reader's own range, which ends the loops of the Read methods
    /// normally; a tag that cannot be read throws instead.
    /// </summary>
    static bool NextTag(ref WireReader r, out ulong tag)
    {
        tag = 0;
        if (r.AtEnd) return false;
        if (!r.Varint(out tag)) throw new LoadFailure(r.Position + 1);
        return true;
    }

    static void Skip(ref WireReader r, ulong tag)
    {
        if (!r.Skip(tag)) throw new LoadFailure(r.Position + 1);
    }

    /// <summary>
    /// The inner reader covers start to start + length of the same data rather than a copy, so its
    /// Position still counts from the beginning of the whole set and failure offsets need no
    /// adjustment at any depth.
    /// </summary>
    static WireReader Enter(ref WireReader r)
    {
        if (!r.Bytes(out int start, out int length)) throw new LoadFailure(r.Position + 1);
        return new WireReader(r.Data, start, start + length);
    }

    /// <summary>
    /// Bytes that are not valid UTF-8 do not fail the load; the decoder puts replacement characters
    /// in their place.
    /// </summary>
    static string Text(ref WireReader r)
    {
        var part = Enter(ref r);
        return Encoding.UTF8.GetString(part.Data[part.Position..part.End]);
    }

    /// <summary>
    /// Keeps the 64 bits and reads them as signed. Callers that cast to int take the low 32 bits,
    /// so an enum value of -1, written as a varint with all 64 bits set, comes back as -1.
    /// </summary>
    static long Number(ref WireReader r)
    {
        if (!r.Varint(out ulong v)) throw new LoadFailure(r.Position + 1);
        return (long)v;
    }

    static FileInfo ReadFile(WireReader r)
    {
        var file = new FileInfo();
        while (NextTag(ref r, out ulong tag))
        {
            if (tag == Bytes(2)) file.Package = Text(ref r);
            else if (tag == Bytes(4)) file.Messages.Add(ReadMessage(Enter(ref r)));
            else if (tag == Bytes(5)) file.Enums.Add(ReadEnum(Enter(ref r)));
            else if (tag == Bytes(7)) file.Extensions.Add(ReadField(Enter(ref r)));
            else if (tag == Bytes(12)) file.Proto3 = Text(ref r) == "proto3";
            else Skip(ref r, tag);
        }
        return file;
    }

    static MessageInfo ReadMessage(WireReader r)
    {
        // Kept because the reader moves on: a missing name is reported at the first byte of the
        // message body, not at its end.
        int start = r.Position;
        var message = new MessageInfo();
        // Fields may come in any order. A repeated entry is appended to its list, while a second
        // name replaces the first. The 7 handed to ReadFlag is a field number inside the options
        // message, unrelated to the 7 of the tag that leads there.
        while (NextTag(ref r, out ulong tag))
        {
            if (tag == Bytes(1)) message.Name = Text(ref r);
            else if (tag == Bytes(2)) message.Fields.Add(ReadField(Enter(ref r)));
            else if (tag == Bytes(3)) message.Nested.Add(ReadMessage(Enter(ref r)));
            else if (tag == Bytes(4)) message.Enums.Add(ReadEnum(Enter(ref r)));
            else if (tag == Bytes(6)) message.Extensions.Add(ReadField(Enter(ref r)));
            else if (tag == Bytes(7)) message.MapEntry = ReadFlag(Enter(ref r), 7);
            else if (tag == Bytes(8)) message.Oneofs.Add(ReadName(Enter(ref r)) ?? "");
            else Skip(ref r, tag);
        }
        if (message.Name == null) throw new LoadFailure(start + 1);
        return message;
    }

    static FieldInfo ReadField(WireReader r)
    {
        int start = r.Position;
        var field = new FieldInfo();
        // Packed is not a direct field: it is read from field 2 of the options message under tag
        // 8, and stays null when those options do not mention it.
        while (NextTag(ref r, out ulong tag))
        {
            if (tag == Bytes(1)) field.Name = Text(ref r);
            else if (tag == Bytes(2)) field.Extendee = Text(ref r);
            else if (tag == Varint(3)) field.Number = (int)Number(ref r);
            else if (tag == Varint(4)) field.Label = (int)Number(ref r);
            else if (tag == Varint(5)) field.Type = (int)Number(ref r);
            else if (tag == Bytes(6)) field.TypeName = Text(ref r);
            else if (tag == Bytes(7)) field.Default = Text(ref r);
            else if (tag == Bytes(8)) field.Packed = ReadOptionalFlag(Enter(ref r), 2);
            else if (tag == Varint(9)) field.OneofIndex = (int)Number(ref r);
            else if (tag == Varint(17)) field.Proto3Optional = Number(ref r) != 0;
            else Skip(ref r, tag);
        }
        if (field.Name == null) throw new LoadFailure(start + 1);
        return field;
    }

    static EnumInfo ReadEnum(WireReader r)
    {
        int start = r.Position;
        var e = new EnumInfo();
        while (NextTag(ref r, out ulong tag))
        {
            if (tag == Bytes(1)) e.Name = Text(ref r);
            else if (tag == Bytes(2)) e.Values.Add(ReadEnumValue(Enter(ref r)));
            else Skip(ref r, tag);
        }
        if (e.Name == null) throw new LoadFailure(start + 1);
        return e;
    }

    /// <summary>
    /// A value without a number keeps 0, but one without a name fails the whole load, so ApplyEnum
    /// can rely on the name.
    /// </summary>
    static (string? Name, int Number) ReadEnumValue(WireReader r)
    {
        int start = r.Position;
        string? name = null;
        int number = 0;
        while (NextTag(ref r, out ulong tag))
        {
            if (tag == Bytes(1)) name = Text(ref r);
            else if (tag == Varint(2)) number = (int)Number(ref r);
            else Skip(ref r, tag);
        }
        if (name == null) throw new LoadFailure(start + 1);
        return (name, number);
    }

    /// <summary>
    /// Null when the message has no name; the caller turns that into an empty string.
    /// </summary>
    static string? ReadName(WireReader r)
    {
        string? name = null;
        while (NextTag(ref r, out ulong tag))
            if (tag == Bytes(1)) name = Text(ref r);
            else Skip(ref r, tag);
        return name;
    }

    static bool ReadFlag(WireReader r, int field) => ReadOptionalFlag(r, field) ?? false;

    /// <summary>
    /// Looks for one varint field in an options message and skips the rest. Null says the field was
    /// absent, which ReadFlag flattens to false for callers that need no distinction.
    /// </summary>
    static bool? ReadOptionalFlag(WireReader r, int field)
    {
        bool? flag = null;
        while (NextTag(ref r, out ulong tag))
            if (tag == Varint(field)) flag = Number(ref r) != 0;
            else Skip(ref r, tag);
        return flag;
    }

    /// <summary>
    /// An empty scope adds no dot: "" and "M" give "M", while "a.b" and "M" give "a.b.M".
    /// </summary>
    static string Join(string scope, string name) => scope.Length == 0 ? name : scope + "." + name;

    /// <summary>
    /// Interns a message and everything nested in it. The kind is set here already because
    /// MakeField reads IsEnum of a referenced type that may itself be applied later.
    /// </summary>
    static void Declare(PbState state, MessageInfo info, string scope)
    {
        string fullName = Join(scope, info.Name!);
        state.Intern(fullName).IsEnum = false;
        foreach (var nested in info.Nested) Declare(state, nested, fullName);
        foreach (var e in info.Enums) state.Intern(Join(fullName, e.Name!)).IsEnum = true;
    }

    static void ApplyMessage(PbState state, MessageInfo info, string scope, bool proto3, Action<PbType> loaded)
    {
        string fullName = Join(scope, info.Name!);
        var type = state.Intern(fullName);
        type.IsEnum = false;
        type.IsDefined = true;
        type.IsDead = false;
        type.IsProto3 = proto3;
        type.IsMapEntry = info.MapEntry;
        // Oneofs are replaced as a whole, unlike fields, because the indexes of the fields added
        // next refer to this new list.
        type.Oneofs.Clear();
        type.Oneofs.AddRange(info.Oneofs);
        // The message's own full name is the scope, so a type nested in it is found before one of
        // the same name further out.
        foreach (var field in info.Fields) type.AddField(MakeField(state, field, fullName, proto3));
        foreach (var nested in info.Nested) ApplyMessage(state, nested, fullName, proto3, loaded);
        foreach (var e in info.Enums) ApplyEnum(state, e, fullName, loaded);
        foreach (var ext in info.Extensions) ApplyExtension(state, ext, fullName, proto3);
        // Called last, when the fields, nested types and extensions of this message are in place.
        loaded(type);
    }

    static void ApplyEnum(PbState state, EnumInfo info, string scope, Action<PbType> loaded)
    {
        var type = state.Intern(Join(scope, info.Name!));
        type.IsEnum = true;
        type.IsDefined = true;
        type.IsDead = false;
        foreach (var (name, number) in info.Values) type.AddField(new PbField(name!, number));
        loaded(type);
    }

    static void ApplyExtension(PbState state, FieldInfo info, string scope, bool proto3)
    {
        // Without an extendee there is no type to attach the field to, so it is ignored rather
        // than failing the load.
        if (info.Extendee == null) return;
        var extendee = state.Intern(Resolve(state, info.Extendee, scope));
        // The field's type name is resolved where the extension is declared, not in the scope of
        // the type it extends.
        extendee.AddField(MakeField(state, info, scope, proto3));
    }

    static PbField MakeField(PbState state, FieldInfo info, string scope, bool proto3)
    {
        // Type numbers outside the known range, including 0 for an absent one, become Unknown.
        var declared = info.Type is > 0 and <= (int)PbFieldType.Sint64 ? (PbFieldType)info.Type : PbFieldType.Unknown;
        PbType? typeRef = null;
        if (info.TypeName != null)
        {
            typeRef = state.Intern(Resolve(state, info.TypeName, scope));
            // A type that no loaded set has defined yet has no kind of its own, so the field's
            // declaration supplies it.
            if (!typeRef.IsDefined && declared == PbFieldType.Enum) typeRef.IsEnum = true;
        }
        bool repeated = info.Label == 3;
        // The kind of the resolved type wins over the declared one, so a field that names an enum
        // but lacks a type number is still treated as an enum when packing is decided.
        var used = typeRef is { IsEnum: true } ? PbFieldType.Enum : declared;
        // An explicit packed option wins, otherwise proto3 packs: a packable repeated field
        // without the option is packed in proto3 and not in proto2. IsImplicit is left for
        // singular proto3 fields outside any oneof and not marked optional.
        return new PbField(info.Name!, info.Number)
        {
            DeclaredType = declared,
            TypeRef = typeRef,
            IsRepeated = repeated,
            IsRequired = info.Label == 2,
            IsPacked = repeated && PbTypes.IsPackable(used) && (info.Packed ?? proto3),
            DefaultValue = info.Default,
            OneofIndex = info.OneofIndex,
            IsImplicit = proto3 && !repeated && info.OneofIndex < 0 && !info.Proto3Optional,
        };
    }

    /// <summary>A full name for a type name: as it stands when it starts with a dot, else the innermost scope that has it.</summary>
    static string Resolve(PbState state, string name, string scope)
    {
        if (name.StartsWith('.')) return name[1..];
        // Drops one scope segment per round: "Inner" in scope "pkg.Outer" tries "pkg.Outer.Inner",
        // then "pkg.Inner".
        for (string s = scope; s.Length > 0; s = s.Contains('.') ? s[..s.LastIndexOf('.')] : "")
            if (state.FindAny(s + "." + name) != null) return s + "." + name;
        // Nothing matched, so the bare name is returned unchecked; the callers intern it, which
        // leaves room for a type loaded later.
        return name;
    }
}
