/*
 * Builds protobuf descriptors in code and serializes them to bytes, so a test can load a schema
 * without running protoc. DescriptorSet is the public entry: it takes one file from Proto3File and
 * one from Proto2File, and those assemble their messages through the Message, MapEntry and Field
 * helpers. Nothing is validated here, so type names, oneof indices and entry names are plain
 * values that must be kept in agreement by hand. No state is shared; a call builds a new set from
 * scratch.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Zendrel.Lua.Tests;

/// <summary>Descriptor sets built by hand: a proto3 file "test" and a proto2 file "legacy".</summary>
public static class TestSchemas
{
    public static byte[] DescriptorSet()
    {
        var set = new FileDescriptorSet();
        set.File.Add(Proto3File());
        set.File.Add(Proto2File());
        return set.ToByteArray();
    }

    private static FileDescriptorProto Proto3File()
    {
        // Proto3 requires the first enum value to be zero, which is also the field's default, so
        // RED must stay first with number 0.
        var color = new EnumDescriptorProto { Name = "Color" };
        color.Value.Add(new EnumValueDescriptorProto { Name = "RED", Number = 0 });
        color.Value.Add(new EnumValueDescriptorProto { Name = "GREEN", Number = 1 });
        color.Value.Add(new EnumValueDescriptorProto { Name = "BLUE", Number = 2 });

        // One singular field for each scalar type, plus an enum. Number 16 is the first whose tag
        // needs two bytes: 16 << 3 is 128, which no longer fits in seven bits.
        var scalars = Message("Scalars",
            Field("i32", 1, Type.Int32), Field("i64", 2, Type.Int64), Field("u32", 3, Type.Uint32),
            Field("u64", 4, Type.Uint64), Field("s32", 5, Type.Sint32), Field("s64", 6, Type.Sint64),
            Field("f32", 7, Type.Fixed32), Field("f64", 8, Type.Fixed64), Field("sf32", 9, Type.Sfixed32),
            Field("sf64", 10, Type.Sfixed64), Field("fl", 11, Type.Float), Field("db", 12, Type.Double),
            Field("b", 13, Type.Bool), Field("s", 14, Type.String), Field("by", 15, Type.Bytes),
            Field("color", 16, Type.Enum, typeName: ".test.Color"));

        var inner = Message("Inner", Field("name", 1, Type.String), Field("value", 2, Type.Int32));

        // A type name with a leading dot is absolute. "Nested.Deep" has none, so a reader must
        // resolve it from the scope of Outer, giving .test.Outer.Nested.Deep.
        var outer = Message("Outer",
            Field("inner", 1, Type.Message, typeName: ".test.Inner"),
            Field("items", 2, Type.Message, Label.Repeated, ".test.Inner"),
            Field("packed", 3, Type.Int32, Label.Repeated),
            Field("unpacked", 4, Type.Sint64, Label.Repeated),
            Field("counts", 5, Type.Message, Label.Repeated, ".test.Outer.CountsEntry"),
            Field("by_id", 6, Type.Message, Label.Repeated, ".test.Outer.ByIdEntry"),
            Field("colors", 7, Type.Enum, Label.Repeated, ".test.Color"),
            Field("text", 8, Type.String, oneof: 0),
            Field("number", 9, Type.Int32, oneof: 0),
            Field("maybe", 10, Type.Int32, oneof: 1, proto3Optional: true),
            Field("deep", 11, Type.Message, typeName: "Nested.Deep"),
            Field("doubles", 12, Type.Double, Label.Repeated));
        // Proto3 packs repeated numeric fields by default, so one tag per element has to be asked
        // for. Single throws if the field is renamed above but not here.
        outer.Field.Single(f => f.Name == "unpacked").Options = new FieldOptions { Packed = false };
        // Fields point at these declarations by position: "choice" is index 0 for text and number,
        // "_maybe" is index 1. A proto3 optional field needs such a one-field oneof of its own,
        // placed after the real ones.
        outer.OneofDecl.Add(new OneofDescriptorProto { Name = "choice" });
        outer.OneofDecl.Add(new OneofDescriptorProto { Name = "_maybe" });
        // On the wire a map is a repeated message with the key as field 1 and the value as field
        // 2. The entry must be nested in Outer under the exact name that the counts field refers
        // to.
        outer.NestedType.Add(MapEntry("CountsEntry", Field("key", 1, Type.String), Field("value", 2, Type.Int32)));
        outer.NestedType.Add(MapEntry("ByIdEntry", Field("key", 1, Type.Int64), Field("value", 2, Type.Message, typeName: ".test.Inner")));
        var nested = Message("Nested");
        nested.NestedType.Add(Message("Deep", Field("x", 1, Type.Int32)));
        outer.NestedType.Add(nested);

        // Node contains itself, so a reader must cope with a type that is referred to while it is
        // still being defined.
        var node = Message("Node", Field("child", 1, Type.Message, typeName: ".test.Node"), Field("id", 2, Type.Int32));

        var file = new FileDescriptorProto { Name = "test.proto", Package = "test", Syntax = "proto3" };
        file.EnumType.Add(color);
        file.MessageType.Add(scalars);
        file.MessageType.Add(inner);
        file.MessageType.Add(outer);
        file.MessageType.Add(node);
        return file;
    }

    private static FileDescriptorProto Proto2File()
    {
        var old = Message("Old",
            Field("a", 1, Type.Int32),
            Field("nums", 2, Type.Int32, Label.Repeated),
            Field("name", 3, Type.String, Label.Required),
            Field("packed_nums", 4, Type.Uint32, Label.Repeated));
        // Proto2 leaves repeated fields unpacked unless told otherwise, so nums stays unpacked and
        // only packed_nums opts in.
        old.Field.Single(f => f.Name == "packed_nums").Options = new FieldOptions { Packed = true };
        // Syntax is left unset on purpose of the format: a descriptor without it is read as
        // proto2.
        var file = new FileDescriptorProto { Name = "legacy.proto", Package = "legacy" };
        file.MessageType.Add(old);
        return file;
    }

    private static DescriptorProto Message(string name, params FieldDescriptorProto[] fields)
    {
        var message = new DescriptorProto { Name = name };
        message.Field.Add(fields);
        return message;
    }

    private static DescriptorProto MapEntry(string name, params FieldDescriptorProto[] fields)
    {
        var entry = Message(name, fields);
        // This option is what makes a repeated message field a map; without it the entries would
        // be ordinary nested messages.
        entry.Options = new MessageOptions { MapEntry = true };
        return entry;
    }

    /// <summary>
    /// The optional parts are assigned only when given, because the descriptor records whether they
    /// were set. Oneof index 0 is a real membership and differs from no index, hence the nullable
    /// parameter.
    /// </summary>
    private static FieldDescriptorProto Field(string name, int number, Type type, Label label = Label.Optional,
        string? typeName = null, int? oneof = null, bool proto3Optional = false)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label };
        if (typeName is not null)
            field.TypeName = typeName;
        if (oneof is { } index)
            field.OneofIndex = index;
        if (proto3Optional)
            field.Proto3Optional = true;
        return field;
    }
}
