/*
 * Turns records into packet bytes and back. StructToBytes and BytesToStruct pass the header
 * records to those types' own code and send other records through a reflective walk (PackFields,
 * ReadRecord), in which nested records share one running position. Packing, reading and
 * GetStructLength all list fields through FieldsOf, so they agree on the order. Array counts come
 * from the field's attribute when reading and measuring, but from the array itself when packing.
 * The cache of lengths is the state that calls share.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Reflection;
using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// Packs records little-endian without padding. The header and validation records have explicit code;
/// any other record is walked field by field in declaration order.
/// </summary>
public static class DataParse
{
    /// <summary>
    /// Limits the field walk only; PackScalar throws instead of growing the buffer.
    /// </summary>
    const int WorkingBufferSize = 2048;

    /// <summary>Packed length of each record type, filled on the first query.</summary>
    public static readonly ConcurrentDictionary<Type, int> DicStructLength = new();

    public static byte[] StructToBytes(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        switch (record)
        {
            case TCP_Info info:
            {
                var bytes = new byte[TCP_Info.Size];
                info.WriteTo(bytes);
                return bytes;
            }
            case TCP_Command command:
            {
                var bytes = new byte[TCP_Command.Size];
                command.WriteTo(bytes);
                return bytes;
            }
            case TCP_Head head:
            {
                var bytes = new byte[TCP_Head.Size];
                head.WriteTo(bytes);
                return bytes;
            }
            // The body is the key array alone. It is cloned so that changes to the returned bytes
            // don't reach the record; a null array gives an empty body.
            case TCP_Validate validate:
                return (byte[])(validate.szValidateKey ?? []).Clone();
        }
        var buffer = new byte[WorkingBufferSize];
        var position = 0;
        PackFields(record, record.GetType(), buffer, ref position);
        // Only the part the walk filled is returned, so the result's length is the final position.
        return buffer.AsSpan(0, position).ToArray();
    }

    /// <summary>Reads a record from the start of data; null when the record has a field kind that cannot be read.</summary>
    public static T? BytesToStruct<T>(byte[] data) where T : struct
    {
        ArgumentNullException.ThrowIfNull(data);
        if (typeof(T) == typeof(TCP_Info) || typeof(T) == typeof(TCP_Command) || typeof(T) == typeof(TCP_Head))
        {
            // Checked up front so that a short packet is reported with both lengths. Bytes beyond
            // the record are ignored.
            var need = GetStructLength(typeof(T));
            if (data.Length < need)
                throw new ArgumentException($"{typeof(T).Name} needs {need} bytes, the data holds {data.Length}", nameof(data));
            if (typeof(T) == typeof(TCP_Info)) return (T)(object)TCP_Info.ReadFrom(data);
            if (typeof(T) == typeof(TCP_Command)) return (T)(object)TCP_Command.ReadFrom(data);
            return (T)(object)TCP_Head.ReadFrom(data);
        }
        var offset = 0;
        try
        {
            // ReadRecord returns null for an unreadable field kind, which becomes an empty T?
            // here; data that runs out arrives as an exception instead.
            return ReadRecord(typeof(T), data, ref offset) is { } record ? (T)record : null;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new ArgumentException($"{typeof(T).Name} needs more than the {data.Length} bytes given", nameof(data));
        }
    }

    /// <summary>
    /// Adds up the declared widths without needing an instance. A field kind it can't measure is
    /// logged and adds 0, and because the sum is cached, later queries for that type return it
    /// without logging again.
    /// </summary>
    public static int GetStructLength(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (DicStructLength.TryGetValue(type, out var cached)) return cached;
        var length = 0;
        foreach (var field in FieldsOf(type))
        {
            var fieldType = field.FieldType;
            if (fieldType.IsArray)
            {
                var element = fieldType.GetElementType()!;
                var count = GetArrayLengthByAttribute(field);
                // A nested record's length comes from the same cached query: 3 elements of a
                // 4-byte record add 12.
                if (IsRecord(element)) length += count * GetStructLength(element);
                else if (ScalarSize(element, forLength: true) is { } size) length += count * size;
                else LogLengthError(type, fieldType);
            }
            else if (ScalarSize(fieldType, forLength: true) is { } size) length += size;
            else if (IsRecord(fieldType)) length += GetStructLength(fieldType);
            else LogLengthError(type, fieldType);
        }
        DicStructLength[type] = length;
        return length;
    }

    /// <summary>
    /// The declared element count of an array field. Without the attribute it is 0, so the array
    /// adds nothing to the length and is read as empty.
    /// </summary>
    public static int GetArrayLengthByAttribute(MemberInfo member) =>
        member.GetCustomAttribute<MyTypeAttribute>()?.Pet ?? 0;

    /// <summary>
    /// Appends the fields at position, which the caller and nested records share. A field kind that
    /// can't be packed is logged and leaves a single 0 byte in its place.
    /// </summary>
    static void PackFields(object record, Type type, byte[] buffer, ref int position)
    {
        foreach (var field in FieldsOf(type))
        {
            var value = field.GetValue(record);
            var fieldType = field.FieldType;
            if (fieldType.IsArray)
            {
                var element = fieldType.GetElementType()!;
                if (IsRecord(element))
                {
                    Log.Error("打包错误！！！不能够使用结构体数组  type.Name:" + type.Name);
                    buffer[position++] = 0;
                }
                else if (PackableArrayElement(element))
                {
                    // The array's actual elements are written, not the attribute's count, and a
                    // null array writes nothing. The caller must fill it to the declared count for
                    // the packed size to match GetStructLength.
                    if (value is Array array)
                        foreach (var item in array) PackScalar(item!, buffer, ref position);
                }
                else
                {
                    Log.Error(" 打包错误！！！！   type.Name:" + type.Name);
                    buffer[position++] = 0;
                }
            }
            else if (PackableScalar(fieldType)) PackScalar(value!, buffer, ref position);
            else if (IsRecord(fieldType)) PackFields(value!, fieldType, buffer, ref position);
            else
            {
                Log.Error(" 打包错误！！！！   type.Name:" + type.Name);
                buffer[position++] = 0;
            }
        }
    }

    static void PackScalar(object value, byte[] buffer, ref int position)
    {
        // ScalarSize gives no width for ulong outside the length query, so it is set here; such
        // values come from ulong arrays.
        var size = value is ulong ? 8 : ScalarSize(value.GetType(), forLength: false)!.Value;
        // Tested before writing, so a value is never cut in half: at position 2046 an int would
        // end at 2050 and throws, while a ushort ends at exactly 2048 and fits.
        if (position + size > buffer.Length)
            throw new InvalidOperationException($"record packs to more than {WorkingBufferSize} bytes");
        var target = buffer.AsSpan(position);
        switch (value)
        {
            case byte b: target[0] = b; position += 1; break;
            case short s: BinaryPrimitives.WriteInt16LittleEndian(target, s); position += 2; break;
            case ushort us: BinaryPrimitives.WriteUInt16LittleEndian(target, us); position += 2; break;
            case int i: BinaryPrimitives.WriteInt32LittleEndian(target, i); position += 4; break;
            case uint ui: BinaryPrimitives.WriteUInt32LittleEndian(target, ui); position += 4; break;
            case long l: BinaryPrimitives.WriteInt64LittleEndian(target, l); position += 8; break;
            case ulong ul: BinaryPrimitives.WriteUInt64LittleEndian(target, ul); position += 8; break;
        }
    }

    static object? ReadRecord(Type type, byte[] data, ref int offset)
    {
        // The record stays boxed as object during the walk, because SetValue must change this one
        // box and not a copy of the struct.
        var record = Activator.CreateInstance(type)!;
        foreach (var field in FieldsOf(type))
        {
            var fieldType = field.FieldType;
            if (fieldType.IsArray && PackableScalar(fieldType.GetElementType()!))
            {
                var element = fieldType.GetElementType()!;
                var count = GetArrayLengthByAttribute(field);
                var array = Array.CreateInstance(element, count);
                if (element == typeof(byte))
                {
                    // A byte array may be cut short by the end of the data: with 10 declared and 6
                    // left, 6 are copied and the last 4 stay zero. Other element types need all
                    // their bytes, or the read throws.
                    var take = Math.Clamp(data.Length - offset, 0, count);
                    Array.Copy(data, offset, array, 0, take);
                    offset += take;
                }
                else
                {
                    for (var i = 0; i < count; i++) array.SetValue(ReadScalar(element, data, ref offset), i);
                }
                field.SetValue(record, array);
            }
            else if (!fieldType.IsArray && ScalarSize(fieldType, forLength: false) is not null)
                field.SetValue(record, ReadScalar(fieldType, data, ref offset));
            else if (IsRecord(fieldType))
            {
                var start = offset;
                var nested = ReadRecord(fieldType, data, ref offset);
                if (nested is null) return null;
                field.SetValue(record, nested);
                // Moves to the nested record's full declared end, even if a byte array inside it
                // ended early.
                offset = start + GetStructLength(fieldType);
            }
            else
            {
                Log.Error(" DataParse解析包的时候错误！！");
                return null;
            }
        }
        return record;
    }

    static object ReadScalar(Type type, byte[] data, ref int offset)
    {
        // An offset past the end throws here and too few bytes throw in the read below;
        // BytesToStruct turns both into an ArgumentException.
        var source = data.AsSpan(offset);
        // The cast to object in the last arm keeps each value boxed in its own type. Without it
        // every arm would widen to long, and SetValue would reject that for the narrower fields.
        // Callers admit only types ScalarSize knows, so the last arm is long.
        object value = Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => source[0],
            TypeCode.Int16 => BinaryPrimitives.ReadInt16LittleEndian(source),
            TypeCode.UInt16 => BinaryPrimitives.ReadUInt16LittleEndian(source),
            TypeCode.Int32 => BinaryPrimitives.ReadInt32LittleEndian(source),
            TypeCode.UInt32 => BinaryPrimitives.ReadUInt32LittleEndian(source),
            _ => (object)BinaryPrimitives.ReadInt64LittleEndian(source),
        };
        offset += ScalarSize(type, forLength: false)!.Value;
        return value;
    }

    /// <summary>Width of a number field; the length query also counts doubles and unsigned 64-bit values.</summary>
    static int? ScalarSize(Type type, bool forLength) => type switch
    {
        _ when type == typeof(byte) => 1,
        _ when type == typeof(short) || type == typeof(ushort) => 2,
        _ when type == typeof(int) || type == typeof(uint) => 4,
        _ when type == typeof(long) => 8,
        _ when forLength && (type == typeof(ulong) || type == typeof(double)) => 8,
        _ => null,
    };

    static bool PackableScalar(Type type) => ScalarSize(type, forLength: false) is not null;

    static bool PackableArrayElement(Type element) => PackableScalar(element) || element == typeof(ulong);

    /// <summary>
    /// Enums are excluded here and have no ScalarSize either, so an enum field ends in the error
    /// branches.
    /// </summary>
    static bool IsRecord(Type type) => type.IsValueType && !type.IsPrimitive && !type.IsEnum;

    /// <summary>
    /// Reflection promises no field order, so fields are sorted by metadata token, which follows
    /// declaration order within a type. Private fields count too, so adding or moving any instance
    /// field changes the packed layout.
    /// </summary>
    static IEnumerable<FieldInfo> FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).OrderBy(f => f.MetadataToken);

    static void LogLengthError(Type record, Type field) =>
        Log.Error(" 获取类型的长度错误！！  type.Name:" + record.Name + "  fieldType.Name:" + field.Name);
}
