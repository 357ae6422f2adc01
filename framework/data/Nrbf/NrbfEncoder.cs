/*
 * Encodes a whole object graph into a growing byte array and copies it to the target stream only
 * at the end, so an exception on the way leaves that stream untouched. WriteStream queues the root
 * and drains the queue through WriteObject, while WriteValue either writes a value where it stands
 * or queues the object and leaves a reference. Class records need their member shapes before their
 * values, so each writer settles the shapes first, then calls WriteClassRecord, then emits the
 * values in the same order. Ids, known objects, libraries and layouts are state of a single
 * stream, so an instance encodes one graph.
 */
using System.Buffers.Binary;
using System.Runtime.Serialization;
using System.Text;

namespace Velnix;

/// <summary>
/// Writes an object graph of allowed types as one MS-NRBF stream in the record forms the
/// standard serializer uses: one id counter for objects and libraries, objects queued and
/// written breadth-first, strings and structs in place, later objects of a class reusing the
/// first one's layout (ClassWithId), each string instance written once.
/// </summary>
internal sealed class NrbfEncoder
{
    private readonly NrbfTypeTable _types;
    private readonly StreamingContext _context;
    /// <summary>
    /// Keyed by instance, not equality: two equal strings in separate instances get separate ids
    /// and are both written.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds a library only once its BinaryLibrary record has been given an id; WriteTypeInfo reads
    /// ids from here.
    /// </summary>
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps the latest full layout per type name, not every layout written; a differing one
    /// replaces it.
    /// </summary>
    private readonly Dictionary<string, WrittenLayout> _layouts = new(StringComparer.Ordinal);
    private readonly Queue<(object Value, int Id, NrbfType Type)> _queue = new();
    /// <summary>
    /// Shapes of contracts without reference members depend on declared types alone, so one array
    /// serves every instance and Matches can compare it by reference.
    /// </summary>
    private readonly Dictionary<NrbfContract, MemberShape[]> _fixedShapes = [];
    /// <summary>
    /// Just the first _length bytes are output; the rest is spare room.
    /// </summary>
    private byte[] _buffer = new byte[4096];
    private int _length;
    private int _nextId = 1;
    /// <summary>
    /// The last object passed through Lookup and its id; a direct repeat of it spends no new id.
    /// </summary>
    private object? _previous;
    private int _previousId;

    private NrbfEncoder(NrbfTypeTable types, StreamingContext context)
    {
        _types = types;
        _context = context;
    }

    public static void Encode(Stream stream, object graph, NrbfTypeTable types, StreamingContext context)
    {
        var encoder = new NrbfEncoder(types, context);
        encoder.WriteStream(graph);
        stream.Write(encoder._buffer, 0, encoder._length);
    }

    private void WriteStream(object graph)
    {
        var type = Describe(graph, "the root object");
        if (type.Kind == NrbfKind.Primitive)
        {
            throw new VSerializationException($"A {type.Name} alone cannot be the root of a stream.");
        }

        var rootId = 1;
        // A value-type root spends id 1 by hand and is not recorded in _ids. A reference root gets
        // the same id from Lookup, as the counter still stands at 1, and later references to it
        // resolve to that id.
        if (type.ClrType.IsValueType)
        {
            _nextId++;
        }
        else
        {
            Lookup(graph, out rootId);
        }

        // The header holds the root id, a header id of -1, and the format version 1.0 as major and
        // minor numbers.
        WriteByte((byte)NrbfRecordType.SerializedStreamHeader);
        WriteInt32(rootId);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);
        _queue.Enqueue((graph, rootId, type));
        // Writing an object may queue more. Each is queued only when Lookup first meets it, so a
        // cycle in the graph ends as a reference and the loop terminates.
        while (_queue.TryDequeue(out var item))
        {
            WriteObject(item.Value, item.Id, item.Type);
        }

        WriteByte((byte)NrbfRecordType.MessageEnd);
    }

    private void WriteObject(object value, int id, NrbfType type)
    {
        switch (type.Kind)
        {
            case NrbfKind.String:
                WriteStringRecord(id, (string)value);
                break;
            case NrbfKind.Class:
                WriteClass(value, id, type);
                break;
            case NrbfKind.Surrogate:
                WriteSurrogate(value, id, type);
                break;
            case NrbfKind.Dictionary:
                WriteDictionary(value, id, type);
                break;
            // The comparer has no members, so its record is only a name and an empty layout.
            case NrbfKind.Comparer:
                WriteClassRecord(id, type, [], isSystem: true);
                break;
            // A queued pair array carries the dictionary as its value, not an Array, so it must be
            // kept away from the cast in the plain array case.
            case NrbfKind.Array when type.Element!.Kind == NrbfKind.Pair:
                WritePairArray(value, id, type);
                break;
            case NrbfKind.Array:
                WriteArray((Array)value, id, type);
                break;
            default:
                throw new VSerializationException($"A {type.Name} cannot be written on its own.");
        }
    }

    private void WriteClass(object value, int id, NrbfType type)
    {
        var contract = type.Contract!;
        if (contract.IsAbstract)
        {
            throw new VSerializationException($"{contract.FullName} is abstract.");
        }

        var members = contract.Members;
        MemberShape[] shapes;
        // With no reference members the layout cannot vary between instances, so it is worked out
        // once per contract from the declared types.
        if (!contract.HasReferenceMembers)
        {
            if (!_fixedShapes.TryGetValue(contract, out shapes!))
            {
                shapes = new MemberShape[members.Length];
                for (var i = 0; i < members.Length; i++)
                {
                    shapes[i] = Shape(members[i].Name, DescribeDeclared(members[i], type));
                }

                _fixedShapes[contract] = shapes;
            }
        }
        else
        {
            shapes = new MemberShape[members.Length];
            for (var i = 0; i < members.Length; i++)
            {
                var member = members[i];
                // These members are read here for their runtime type and again below for their
                // value, so the object must stay unchanged while it is encoded. A null member
                // falls back on its declared type, and two instances holding different derived
                // classes in one member therefore have different layouts.
                var memberValue = member.Kind is NrbfMemberKind.Reference or NrbfMemberKind.ValueType ? member.GetObject!(value) : null;

                // The standard serializer records the runtime class of a value, not the declared one.
                shapes[i] = Shape(member.Name, memberValue != null ? Describe(memberValue, $"member '{member.Name}' of {type.Name}") : DescribeDeclared(member, type));
            }
        }

        WriteClassRecord(id, type, shapes, isSystem: false);
        // Values carry no names, so they must follow the order of the shapes just written.
        for (var i = 0; i < members.Length; i++)
        {
            var member = members[i];
            switch (member.Kind)
            {
                case NrbfMemberKind.Int32:
                    WriteInt32(member.GetInt32!(value));
                    break;
                case NrbfMemberKind.Boolean:
                    WriteByte(member.GetBoolean!(value) ? (byte)1 : (byte)0);
                    break;
                default:
                    WriteValue(shapes[i], member.GetObject!(value));
                    break;
            }
        }
    }

    /// <summary>
    /// The surrogate decides the member names, types and order through SerializationInfo. The id is
    /// positive for a queued root and negative for a struct written inside another record.
    /// </summary>
    private void WriteSurrogate(object value, int id, NrbfType type)
    {
        var info = new SerializationInfo(type.ClrType, new FormatterConverter());
        type.Surrogate!.GetObjectData(value, info, _context);
        var shapes = new MemberShape[info.MemberCount];
        var values = new object?[info.MemberCount];
        var i = 0;
        foreach (var entry in info)
        {
            var memberType = _types.Describe(entry.ObjectType);
            // Entries must be primitives, as the values below are written raw; a string entry is
            // refused too.
            if (memberType?.Kind != NrbfKind.Primitive)
            {
                throw new VSerializationException($"The surrogate for {type.Name} stores '{entry.Name}' as {entry.ObjectType}, not as a primitive.");
            }

            shapes[i] = Shape(entry.Name, memberType);
            values[i++] = entry.Value;
        }

        // The record states the member count and types ahead of any value, so all entries are
        // collected before it is written.
        WriteClassRecord(id, type, shapes, isSystem: false);
        for (i = 0; i < shapes.Length; i++)
        {
            WritePrimitive(shapes[i].Primitive, values[i]!);
        }
    }

    private void WriteDictionary(object value, int id, NrbfType type)
    {
        var ops = type.DictionaryOps!;
        var hashSize = ops.HashSize(value);
        var comparerType = _types.Describe(EqualityComparer<int>.Default.GetType())!;
        var intType = _types.Describe(typeof(int))!;
        // A map with no buckets has three members and no pair array. The two forms differ in
        // length, so neither can reuse the other's layout.
        MemberShape[] shapes = hashSize == 0
            ? [Shape("Version", intType), Shape("Comparer", comparerType), Shape("HashSize", intType)]
            : [Shape("Version", intType), Shape("Comparer", comparerType), Shape("HashSize", intType), Shape("KeyValuePairs", PairArrayOf(type))];
        WriteClassRecord(id, type, shapes, isSystem: true);

        WriteInt32(ops.Version(value));
        // The default comparer is one shared instance: the first map queues it and later maps only
        // refer to its id.
        WriteValue(shapes[1], EqualityComparer<int>.Default);
        WriteInt32(hashSize);
        if (hashSize != 0)
        {
            // The pair array is not an object of the graph: it is queued under the map itself.
            // A fresh object to the standard writer, so it is looked up like one.
            Lookup(new object(), out var pairsId);
            // The pair array type makes WriteObject send the same map to WritePairArray this time,
            // under an id separate from the map's own.
            _queue.Enqueue((value, pairsId, shapes[3].Type!));
            WriteMemberReference(pairsId);
        }
    }

    /// <summary>
    /// Recovers the map's typed operations from the pair's value type, then writes a
    /// one-dimensional array whose items are pair records in place. A map with buckets but no
    /// entries gives just the array header with count 0.
    /// </summary>
    private void WritePairArray(object dictionary, int id, NrbfType arrayType)
    {
        var pairType = arrayType.Element!;
        var dictionaryType = _types.Describe(typeof(Dictionary<,>).MakeGenericType(typeof(int), pairType.Element!.ClrType))!;
        var count = dictionaryType.DictionaryOps!.Count(dictionary);
        WriteByte((byte)NrbfRecordType.BinaryArray);
        WriteInt32(id);
        WriteByte(0);
        WriteInt32(1);
        WriteInt32(count);
        WriteByte((byte)NrbfBinaryType.SystemClass);
        WriteString(pairType.Name);
        var keyShape = Shape("key", _types.Describe(typeof(int))!);
        foreach (var pair in dictionaryType.DictionaryOps.Pairs(dictionary))
        {
            // A pair's layout names the runtime class of its value. Values of classes A, A, B, A
            // give a full record, a ClassWithId, and two more full records, since only the latest
            // layout is kept.
            var valueShape = Shape("value", pair.Value != null ? Describe(pair.Value, $"a value of {dictionaryType.Name}") : pairType.Element!);
            // The negated id is taken before the record is written, so it precedes any library id
            // the record needs. It bypasses Lookup, so two neighbouring pairs holding the same
            // object still count as a direct repeat.
            WriteClassRecord(-_nextId++, pairType, [keyShape, valueShape], isSystem: true);
            WriteInt32(pair.Key);
            WriteValue(valueShape, pair.Value);
        }
    }

    private void WriteArray(Array array, int id, NrbfType type)
    {
        var element = type.Element!;
        var length = array.Length;
        // Primitive items cannot be null and share one type code in the header, so they follow raw
        // with no record bytes or null runs.
        if (element.Kind == NrbfKind.Primitive)
        {
            WriteByte((byte)NrbfRecordType.ArraySinglePrimitive);
            WriteInt32(id);
            WriteInt32(length);
            WriteByte((byte)element.Primitive);
            foreach (var item in array)
            {
                WritePrimitive(element.Primitive, item);
            }

            return;
        }

        var elementShape = Shape("element", element);
        if (element.Kind == NrbfKind.String)
        {
            WriteByte((byte)NrbfRecordType.ArraySingleString);
            WriteInt32(id);
            WriteInt32(length);
        }
        else
        {
            // A library is a record of its own and must come before the array record starts;
            // WriteTypeInfo then finds its id.
            EnsureLibrary(elementShape);
            WriteByte((byte)NrbfRecordType.BinaryArray);
            WriteInt32(id);
            WriteByte(0);
            WriteInt32(1);
            WriteInt32(length);
            WriteByte((byte)elementShape.Binary);
            WriteTypeInfo(elementShape);
        }

        // Nulls are counted and written as one run before the next item or after the loop. For
        // null, null, x, null the output is a run of 2, then x, then a single null record.
        var nulls = 0;
        for (var i = 0; i < length; i++)
        {
            var item = array.GetValue(i);
            if (item == null)
            {
                nulls++;
                continue;
            }

            WriteNulls(nulls);
            nulls = 0;
            // Strings and surrogate structs need no look at the runtime type, but other items do:
            // WriteValue queues them under the type in the shape, which selects their writer
            // later.
            var itemShape = element.Kind is NrbfKind.String or NrbfKind.Surrogate ? elementShape : Shape("element", Describe(item, $"element {i} of {type.Name}"));
            WriteValue(itemShape, item);
        }

        WriteNulls(nulls);
    }

    /// <summary>
    /// Picks the shortest form for the run: zero writes nothing, one takes 1 byte, 255 takes 2
    /// bytes and 256 takes 5.
    /// </summary>
    private void WriteNulls(int count)
    {
        if (count == 1)
        {
            WriteByte((byte)NrbfRecordType.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            WriteByte((byte)NrbfRecordType.ObjectNullMultiple256);
            WriteByte((byte)count);
        }
        else if (count >= 256)
        {
            WriteByte((byte)NrbfRecordType.ObjectNullMultiple);
            WriteInt32(count);
        }
    }

    // A member or element value: primitives raw, strings and structs in place, other objects by reference.
    private void WriteValue(MemberShape shape, object? value)
    {
        // A primitive has no record byte, because the layout or array header already gives its
        // type.
        if (shape.Binary == NrbfBinaryType.Primitive)
        {
            WritePrimitive(shape.Primitive, value!);
            return;
        }

        if (value == null)
        {
            WriteByte((byte)NrbfRecordType.ObjectNull);
            return;
        }

        var type = shape.Type!;
        // Structs are handled ahead of Lookup, so each occurrence is written in full and never
        // becomes a reference target.
        if (type.Kind == NrbfKind.Surrogate)
        {
            // Structs in place take the next id, negated.
            WriteSurrogate(value, -_nextId++, type);
            return;
        }

        // An object met before gets only a reference, even if it is still waiting in the queue;
        // references may point forward.
        if (!Lookup(value, out var id))
        {
            WriteMemberReference(id);
            return;
        }

        // A new string is written where it is first met, while other new objects leave a reference
        // and wait their turn.
        if (type.Kind == NrbfKind.String)
        {
            WriteStringRecord(id, (string)value);
            return;
        }

        _queue.Enqueue((value, id, type));
        WriteMemberReference(id);
    }

    /// <summary>
    /// The id of an object met as a member or item; true when it is new. As in the standard writer, every
    /// look-up spends an id, even of an object met before, unless it is the object looked up last.
    /// </summary>
    private bool Lookup(object value, out int id)
    {
        if (ReferenceEquals(value, _previous))
        {
            id = _previousId;
            return false;
        }

        // If new object A takes 5 and B takes 6, meeting A again returns 5 but spends 7, so the
        // next new object gets 8. Meeting A once more straight away would spend nothing.
        var spent = _nextId++;
        var isNew = !_ids.TryGetValue(value, out id);
        if (isNew)
        {
            id = spent;
            _ids[value] = id;
        }

        // Updated for known objects as well, since the repeat rule concerns the last look-up and
        // not the last new object.
        _previous = value;
        _previousId = id;
        return isNew;
    }

    /// <summary>
    /// Writes the head of a class record; the caller must follow it with one value per shape, in
    /// order. If the latest layout for the name matches, only the two ids go out, and no library
    /// record is needed because the full record already caused it.
    /// </summary>
    private void WriteClassRecord(int id, NrbfType type, MemberShape[] shapes, bool isSystem)
    {
        if (_layouts.TryGetValue(type.Name, out var written) && written.Matches(shapes))
        {
            WriteByte((byte)NrbfRecordType.ClassWithId);
            WriteInt32(id);
            WriteInt32(written.Id);
            return;
        }

        // Both library steps may emit records, so they must finish before the first byte of the
        // class record.
        int libraryId = 0;
        if (!isSystem)
        {
            libraryId = EnsureLibrary(type.Library!);
        }

        foreach (var shape in shapes)
        {
            EnsureLibrary(shape);
        }

        WriteByte((byte)(isSystem ? NrbfRecordType.SystemClassWithMembersAndTypes : NrbfRecordType.ClassWithMembersAndTypes));
        WriteInt32(id);
        WriteString(type.Name);
        WriteInt32(shapes.Length);
        // The format groups the layout by column: all names, then all type codes, then the extra
        // type details, so three passes are needed.
        foreach (var shape in shapes)
        {
            WriteString(shape.Name);
        }

        foreach (var shape in shapes)
        {
            WriteByte((byte)shape.Binary);
        }

        foreach (var shape in shapes)
        {
            WriteTypeInfo(shape);
        }

        if (!isSystem)
        {
            WriteInt32(libraryId);
        }

        // Later objects point to this id, so it must be the id of the record that spelled the
        // layout out.
        _layouts[type.Name] = new WrittenLayout(id, shapes);
    }

    /// <summary>
    /// Writes what the type code alone leaves open. Strings and string arrays need nothing more; a
    /// non-system class needs its library registered beforehand, or the look-up throws.
    /// </summary>
    private void WriteTypeInfo(MemberShape shape)
    {
        switch (shape.Binary)
        {
            case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                WriteByte((byte)shape.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                WriteString(shape.Type!.Name);
                break;
            case NrbfBinaryType.Class:
                WriteString(shape.Type!.Name);
                WriteInt32(_libraries[shape.Type.Library!]);
                break;
        }
    }

    private void EnsureLibrary(MemberShape shape)
    {
        if (shape.Binary == NrbfBinaryType.Class)
        {
            EnsureLibrary(shape.Type!.Library!);
        }
    }

    /// <summary>
    /// A new library's record goes out at the current position, so call this only between records.
    /// A known library just returns its id.
    /// </summary>
    private int EnsureLibrary(string library)
    {
        if (!_libraries.TryGetValue(library, out var id))
        {
            // The standard writer looks a new library up by a name of its own, which ends the run of its last object.
            Lookup(new object(), out id);
            _libraries[library] = id;
            WriteByte((byte)NrbfRecordType.BinaryLibrary);
            WriteInt32(id);
            WriteString(library);
        }

        return id;
    }

    /// <summary>
    /// For a map from int to Foo this gives the type of KeyValuePair&lt;int, Foo&gt;[], the
    /// declared type of the KeyValuePairs member.
    /// </summary>
    private NrbfType PairArrayOf(NrbfType dictionary) =>
        _types.Describe(typeof(KeyValuePair<,>).MakeGenericType(typeof(int), dictionary.Element!.ClrType).MakeArrayType())!;

    /// <summary>
    /// Looks up the runtime type and stops the encoding if the table has no entry for it; the
    /// second argument only names the place in the message.
    /// </summary>
    private NrbfType Describe(object value, string what) =>
        _types.Describe(value.GetType()) ?? throw new VSerializationException($"{what} is a {value.GetType().FullName}, which a binary object stream may not hold.");

    /// <summary>
    /// Used where there is no value to inspect, or where the layout does not depend on one.
    /// </summary>
    private NrbfType DescribeDeclared(NrbfMember member, NrbfType owner) =>
        _types.Describe(member.FieldType) ?? throw new VSerializationException($"Member '{member.Name}' of {owner.Name} is declared {member.FieldType.FullName}, which a binary object stream may not hold.");

    private static MemberShape Shape(string name, NrbfType type)
    {
        // Arrays of primitives and of strings have type codes of their own; other arrays fall to
        // the last arm with the classes and are told apart by IsSystem.
        var binary = type.Kind switch
        {
            NrbfKind.Primitive => NrbfBinaryType.Primitive,
            NrbfKind.String => NrbfBinaryType.String,
            NrbfKind.Array when type.Element!.Kind == NrbfKind.Primitive => NrbfBinaryType.PrimitiveArray,
            NrbfKind.Array when type.Element!.Kind == NrbfKind.String => NrbfBinaryType.StringArray,
            _ => type.IsSystem ? NrbfBinaryType.SystemClass : NrbfBinaryType.Class,
        };
        // For a primitive array this is the element's code, which WriteTypeInfo writes after the
        // array's own type code.
        var primitive = type.Kind == NrbfKind.Primitive ? type.Primitive
            : binary == NrbfBinaryType.PrimitiveArray ? type.Element!.Primitive
            : NrbfPrimitive.None;
        return new MemberShape(name, binary, primitive, type);
    }

    private void WriteStringRecord(int id, string value)
    {
        WriteByte((byte)NrbfRecordType.BinaryObjectString);
        WriteInt32(id);
        WriteString(value);
    }

    private void WriteMemberReference(int id)
    {
        WriteByte((byte)NrbfRecordType.MemberReference);
        WriteInt32(id);
    }

    /// <summary>
    /// The unboxing casts need the exact type: a boxed int passed as Int64 throws instead of
    /// widening. Double takes the default arm.
    /// </summary>
    private void WritePrimitive(NrbfPrimitive primitive, object value)
    {
        var span = Reserve(NrbfPrimitives.Size(primitive));
        switch (primitive)
        {
            case NrbfPrimitive.Boolean:
                span[0] = (bool)value ? (byte)1 : (byte)0;
                break;
            case NrbfPrimitive.Byte:
                span[0] = (byte)value;
                break;
            case NrbfPrimitive.SByte:
                span[0] = (byte)(sbyte)value;
                break;
            case NrbfPrimitive.Int16:
                BinaryPrimitives.WriteInt16LittleEndian(span, (short)value);
                break;
            case NrbfPrimitive.UInt16:
                BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)value);
                break;
            case NrbfPrimitive.Int32:
                BinaryPrimitives.WriteInt32LittleEndian(span, (int)value);
                break;
            case NrbfPrimitive.UInt32:
                BinaryPrimitives.WriteUInt32LittleEndian(span, (uint)value);
                break;
            case NrbfPrimitive.Single:
                BinaryPrimitives.WriteSingleLittleEndian(span, (float)value);
                break;
            case NrbfPrimitive.Int64:
                BinaryPrimitives.WriteInt64LittleEndian(span, (long)value);
                break;
            case NrbfPrimitive.UInt64:
                BinaryPrimitives.WriteUInt64LittleEndian(span, (ulong)value);
                break;
            default:
                BinaryPrimitives.WriteDoubleLittleEndian(span, (double)value);
                break;
        }
    }

    private void WriteByte(byte value) => Reserve(1)[0] = value;

    private void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters, in groups of seven bits with the lowest first
    /// and the high bit set while more follow. A length of 300 gives AC 02 in hex; an empty string
    /// is a single zero byte.
    /// </summary>
    private void WriteString(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        var length = (uint)count;
        while (length >= 0x80)
        {
            WriteByte((byte)(length | 0x80));
            length >>= 7;
        }

        WriteByte((byte)length);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>
    /// Counts the bytes as written at once, so the caller must fill the whole span. Use it before
    /// the next call, which may move the output to a new array.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        if (_buffer.Length - _length < count)
        {
            // Doubling keeps copying rare, and the second term covers a large request: with 4090
            // of 4096 bytes used, asking for 10000 grows the array to 14090.
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        }

        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    private readonly record struct MemberShape(string Name, NrbfBinaryType Binary, NrbfPrimitive Primitive, NrbfType? Type);

    /// <summary>
    /// A layout already in the stream, with the id of the record that holds it.
    /// </summary>
    private sealed class WrittenLayout(int id, MemberShape[] shapes)
    {
        public int Id { get; } = id;

        public bool Matches(MemberShape[] other)
        {
            // Objects whose shapes come from _fixedShapes share one array and are settled here
            // without comparing members.
            if (ReferenceEquals(shapes, other))
            {
                return true;
            }

            if (shapes.Length != other.Length)
            {
                return false;
            }

            for (var i = 0; i < shapes.Length; i++)
            {
                // Order counts, as members are compared by position. Primitive is left out because
                // Shape derives it from Type.
                if (shapes[i].Name != other[i].Name || shapes[i].Binary != other[i].Binary || shapes[i].Type != other[i].Type)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
