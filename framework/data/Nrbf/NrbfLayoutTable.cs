namespace Velnix;

/// <summary>
/// What a stream has declared about its types: the libraries, the class layouts by the id of the
/// record that first gave them (for later <c>ClassWithId</c> records) and the element types of
/// its arrays. Every class name is matched against the allowed types; none is ever loaded.
/// </summary>
internal sealed class NrbfLayoutTable(NrbfRecordReader reader, NrbfTypeTable types)
{
    private readonly Dictionary<int, NrbfLayout> _layouts = [];
    private readonly HashSet<int> _libraries = [];

    /// <summary>A library record after its type byte at <paramref name="offset"/>.</summary>
    public void DeclareLibrary(int offset)
    {
        var id = reader.ReadInt32();
        _ = reader.ReadLengthPrefixedString();
        if (!_libraries.Add(id))
        {
            throw NrbfRecordReader.Error(offset, $"library id {id} is declared twice");
        }
    }

    /// <summary>The next record's type; library records before it are declared on the way.</summary>
    public NrbfRecordType ReadRecordTypeDeclaringLibraries()
    {
        var record = reader.ReadRecordType();
        while (record == NrbfRecordType.BinaryLibrary)
        {
            DeclareLibrary(reader.Position - 1);
            record = reader.ReadRecordType();
        }

        return record;
    }

    /// <summary>The layout a <c>ClassWithId</c> record for object <paramref name="id"/> reuses.</summary>
    public NrbfLayout Reuse(int metadataId, int id, int offset) =>
        _layouts.TryGetValue(metadataId, out var layout)
            ? layout
            : throw NrbfRecordReader.Error(offset, $"object #{id} reuses the layout of #{metadataId}, which no earlier class record has");

    /// <summary>
    /// The class info and member type info of a class record with members and types, checked
    /// against the allowed class it names, and kept under <paramref name="id"/>.
    /// </summary>
    public NrbfLayout ReadClass(NrbfRecordType record, int offset, int id)
    {
        var name = reader.ReadLengthPrefixedString();
        var count = reader.ReadInt32();
        if (count < 0 || count > reader.Left)
        {
            throw NrbfRecordReader.Error(offset, $"class {name} claims {count} members, more than the {reader.Left} bytes left");
        }

        var type = types.Resolve(name);
        if (type == null || type.Kind is NrbfKind.Primitive or NrbfKind.String or NrbfKind.Array)
        {
            throw NrbfRecordReader.Error(offset, $"class '{name}' is not allowed in this stream");
        }

        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            names[i] = reader.ReadLengthPrefixedString();
        }

        var binaryTypes = new NrbfBinaryType[count];
        for (var i = 0; i < count; i++)
        {
            var code = reader.ReadByte();
            if (code > (byte)NrbfBinaryType.PrimitiveArray)
            {
                throw NrbfRecordReader.Error(reader.Position - 1, $"member '{names[i]}' of {name} has binary type {code}, which does not exist");
            }

            binaryTypes[i] = (NrbfBinaryType)code;
        }

        var primitives = new NrbfPrimitive[count];
        var memberTypes = new NrbfType?[count];
        for (var i = 0; i < count; i++)
        {
            switch (binaryTypes[i])
            {
                case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                    primitives[i] = reader.ReadPrimitiveCode(names[i]);
                    break;
                case NrbfBinaryType.SystemClass:
                    memberTypes[i] = ResolveClass(reader.ReadLengthPrefixedString(), names[i], name);
                    break;
                case NrbfBinaryType.Class:
                    memberTypes[i] = ReadClassWithLibrary(names[i], name);
                    break;
            }
        }

        if (record == NrbfRecordType.ClassWithMembersAndTypes)
        {
            CheckLibrary(reader.ReadInt32());
        }

        var layout = NrbfLayout.Create(type, names, binaryTypes, primitives, memberTypes, types, out var fault)
            ?? throw NrbfRecordReader.Error(offset, fault!);

        if (!_layouts.TryAdd(id, layout))
        {
            throw NrbfRecordReader.Error(offset, $"object id {id} appears twice");
        }

        return layout;
    }

    /// <summary>
    /// The rest of an array record after its type byte at <paramref name="offset"/>: single-dimension
    /// arrays of primitives, strings or allowed classes only, and a length the bytes left could hold.
    /// </summary>
    public NrbfArrayHeader ReadArray(NrbfRecordType record, int offset)
    {
        var id = reader.ReadInt32();
        if (id <= 0)
        {
            throw NrbfRecordReader.Error(offset, $"array id {id} is not a positive object id");
        }

        NrbfType? elementType = null;
        var primitive = NrbfPrimitive.None;
        int length;
        switch (record)
        {
            case NrbfRecordType.ArraySinglePrimitive:
                length = reader.ReadInt32();
                primitive = reader.ReadPrimitiveCode("array element");
                break;
            case NrbfRecordType.ArraySingleString:
                length = reader.ReadInt32();
                elementType = types.Describe(typeof(string));
                break;
            default:
                var arrayKind = reader.ReadByte();
                var rank = reader.ReadInt32();
                if (arrayKind != 0 || rank != 1)
                {
                    throw NrbfRecordReader.Error(offset, $"array #{id} is of kind {arrayKind} with rank {rank}; only single-dimension arrays are allowed");
                }

                length = reader.ReadInt32();
                var code = reader.ReadByte();
                switch ((NrbfBinaryType)code)
                {
                    case NrbfBinaryType.Primitive:
                        primitive = reader.ReadPrimitiveCode("array element");
                        break;
                    case NrbfBinaryType.String:
                        elementType = types.Describe(typeof(string));
                        break;
                    case NrbfBinaryType.SystemClass:
                        elementType = ResolveClass(reader.ReadLengthPrefixedString(), "element", $"array #{id}");
                        break;
                    case NrbfBinaryType.Class:
                        elementType = ReadClassWithLibrary("element", $"array #{id}");
                        break;
                    default:
                        throw NrbfRecordReader.Error(offset, $"array #{id} has elements of binary type {code}; arrays of objects or of arrays are not allowed");
                }

                break;
        }

        if (primitive != NrbfPrimitive.None)
        {
            elementType = types.Describe(NrbfPrimitives.ClrType(primitive)!);
        }

        var minimum = primitive != NrbfPrimitive.None ? NrbfPrimitives.Size(primitive) : 1;
        if (length < 0 || (long)length * minimum > reader.Left)
        {
            throw NrbfRecordReader.Error(offset, $"array #{id} claims {length} elements, more than the {reader.Left} bytes left could hold");
        }

        if (elementType!.Kind is NrbfKind.Comparer or NrbfKind.Array)
        {
            throw NrbfRecordReader.Error(offset, $"array #{id} of {elementType.Name} is not allowed");
        }

        return new NrbfArrayHeader(id, length, elementType, primitive);
    }

    private NrbfType ReadClassWithLibrary(string member, string owner)
    {
        var className = reader.ReadLengthPrefixedString();
        CheckLibrary(reader.ReadInt32());
        return ResolveClass(className, member, owner);
    }

    private NrbfType ResolveClass(string className, string member, string owner) =>
        types.Resolve(className)
        ?? throw NrbfRecordReader.Error(reader.Position, $"member '{member}' of {owner} names class '{className}', which is not allowed in this stream");

    private void CheckLibrary(int libraryId)
    {
        if (!_libraries.Contains(libraryId))
        {
            throw NrbfRecordReader.Error(reader.Position - 4, $"library id {libraryId} is used before it is declared");
        }
    }
}

/// <summary>An array record's id, length and element type; <see cref="Primitive"/> is set for raw primitive elements.</summary>
internal readonly record struct NrbfArrayHeader(int Id, int Length, NrbfType ElementType, NrbfPrimitive Primitive);
