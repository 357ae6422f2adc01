/*
 * Turns the record stream into an object graph with a loop instead of recursion. Decode reads the
 * header, ties one reader, layout table and builder together, and lets Run choose each step from
 * the innermost open frame: start a record, read a member or element, or close the frame. The
 * layout table moves the same reader on, so calls must follow the order of the bytes. A frame's
 * Index moves here for raw values and inline pairs, and in the builder for the rest. References to
 * objects not yet read wait in the builder until the end record, when Finish returns the root.
 */
using System.Runtime.Serialization;

namespace Velnix;

/// <summary>
/// Reads one MS-NRBF stream straight into objects of the allowed types: the record reader gives
/// the bytes, the layout table the declared types, and the object builder keeps the objects, the
/// open records and the references to fill in. This type walks the records from one to the next.
/// Any fault is one <see cref="VSerializationException"/> with its offset.
/// </summary>
internal sealed class NrbfDecoder
{
    private readonly NrbfRecordReader _reader;
    private readonly NrbfLayoutTable _layouts;
    private readonly NrbfObjectBuilder _builder;

    private NrbfDecoder(NrbfRecordReader reader, NrbfLayoutTable layouts, NrbfObjectBuilder builder)
    {
        _reader = reader;
        _layouts = layouts;
        _builder = builder;
    }

    /// <summary>Reads the stream in <paramref name="data"/> from <paramref name="start"/>; <paramref name="consumed"/> counts its bytes.</summary>
    public static object Decode(byte[] data, int start, int end, NrbfTypeTable types, StreamingContext context, Type? rootType, out int consumed)
    {
        var reader = new NrbfRecordReader(data, start, end);
        var rootId = reader.ReadHeader();
        var decoder = new NrbfDecoder(reader, new NrbfLayoutTable(reader, types), new NrbfObjectBuilder(end - start, rootId, rootType, context));
        var root = decoder.Run();
        // Run stops right after the end record, so bytes may follow it: with start 100 and the end
        // record's byte at 249, Position is 250 and consumed is 150.
        consumed = reader.Position - start;
        return root;
    }

    private object Run()
    {
        while (true)
        {
            var frame = _builder.Top;
            if (frame == null)
            {
                var offset = _reader.Position;
                var record = _reader.ReadRecordType();
                switch (record)
                {
                    // The end record counts only with no frame open; where a member or element
                    // record is due, the same type byte is refused as unexpected.
                    case NrbfRecordType.MessageEnd:
                        return _builder.Finish(offset);
                    case NrbfRecordType.BinaryLibrary:
                        _layouts.DeclareLibrary(offset);
                        break;
                    case NrbfRecordType.BinaryObjectString:
                        ReadString(offset);
                        break;
                    case NrbfRecordType.ClassWithId or NrbfRecordType.ClassWithMembersAndTypes or NrbfRecordType.SystemClassWithMembersAndTypes:
                        BeginClass(record, offset, null);
                        break;
                    case NrbfRecordType.BinaryArray or NrbfRecordType.ArraySinglePrimitive or NrbfRecordType.ArraySingleString:
                        BeginArray(record, offset);
                        break;
                    default:
                        throw NrbfRecordReader.Unexpected(offset, record, "between objects");
                }
            }
            else if (frame.Index >= frame.Count)
            {
                // The count is tested before any read, so an empty array or a class without
                // members closes on the next pass without taking a byte.
                _builder.Complete();
            }
            else if (frame.IsArray)
            {
                ReadElement(frame);
            }
            else
            {
                ReadMember(frame);
            }
        }
    }

    private string ReadString(int offset)
    {
        var id = _reader.ReadInt32();
        var value = _reader.ReadLengthPrefixedString();
        _builder.CheckRoot(id, offset, typeof(string));
        _builder.Register(id, value, offset);
        return value;
    }

    private void BeginClass(NrbfRecordType record, int offset, NrbfFrame? parent)
    {
        // ClassWithId carries two ids: first the object's own, then that of the earlier record
        // whose layout it reuses. The other class records carry the layout itself, which ReadClass
        // keeps under the new id.
        var id = _reader.ReadInt32();
        var layout = record == NrbfRecordType.ClassWithId
            ? _layouts.Reuse(_reader.ReadInt32(), id, offset)
            : _layouts.ReadClass(record, offset, id);
        // Negative ids pass: Register does not file them, but ReadClass keeps their layout, so a
        // later ClassWithId can still name it.
        if (id == 0)
        {
            throw NrbfRecordReader.Error(offset, "object id 0 is not allowed");
        }

        _builder.CheckRoot(id, offset, layout.Type.ClrType);
        if (layout.IsFlat)
        {
            ReadFlatClass(layout, id, offset);
            return;
        }

        // A pair gets a frame of its own only if this fails. An inline pair closes no frame, so
        // nothing else would move the parent on to the next slot; hence the Index++ here.
        if (layout.Type.Kind == NrbfKind.Pair && parent?.Target is NrbfPairBuffer pairs && pairs.PairType == layout.Type && TryReadPairInline(layout, pairs, parent.Index))
        {
            parent.Index++;
            return;
        }

        _builder.BeginClass(layout, id, offset, parent);
    }

    // The word records: every member is a raw primitive or a string record, so nothing nests in them
    // and they are read in one go, without a record of their own on the stack (about 7% of a word-file load).
    private void ReadFlatClass(NrbfLayout layout, int id, int offset)
    {
        var target = _builder.NewObject(layout, id, offset);
        var members = layout.Members!;
        var binaryTypes = layout.BinaryTypes;
        for (var i = 0; i < members.Length; i++)
        {
            var member = members[i];
            if (binaryTypes[i] == NrbfBinaryType.Primitive)
            {
                ReadPrimitiveMember(target, member, layout.Primitives[i]);
                continue;
            }

            var valueOffset = _reader.Position;
            var record = _layouts.ReadRecordTypeDeclaringLibraries();
            switch (record)
            {
                case NrbfRecordType.BinaryObjectString:
                    member.SetObject!(target, ReadString(valueOffset));
                    break;
                case NrbfRecordType.ObjectNull:
                    // Nothing is stored, so the field keeps the value it had when the object was
                    // created.
                    break;
                case NrbfRecordType.MemberReference:
                    _builder.ReferenceMember(target, member, i, _reader.ReadInt32(), valueOffset);
                    break;
                default:
                    throw NrbfRecordReader.Unexpected(valueOffset, record, $"as member '{layout.Names[i]}' of {layout.Type.Name}, which holds a string");
            }
        }

        // With no frame of its own, the finished object must be handed on here, which also moves
        // the parent's Index. At the top level this does nothing, as registering the object was
        // enough.
        _builder.DeliverToParent(target, offset);
    }

    // A pair whose value is a reference or null, as the standard writer makes them, fills its slot
    // without a record of its own on the stack (about 7% of a word-file load); anything else takes the general path.
    private bool TryReadPairInline(NrbfLayout layout, NrbfPairBuffer pairs, int index)
    {
        // The key is a raw Int32 of four bytes, so with the key first the value's record type is
        // the fifth byte and Peek(4) sees it; with the value first it is the next byte. Key 7 with
        // a reference to #12 takes 4 + 1 + 4 = 9 bytes.
        var keyFirst = layout.Names[0] == "key";
        if (layout.Names.Length != 2 || _reader.Peek(keyFirst ? 4 : 0) is not ((byte)NrbfRecordType.MemberReference or (byte)NrbfRecordType.ObjectNull))
        {
            return false;
        }

        if (keyFirst)
        {
            pairs.Keys[index] = _reader.ReadInt32();
        }

        var valueOffset = _reader.Position;
        // For a null there is nothing to store: the slot's ValueIds entry stays 0, which Fill
        // reads as no pending reference.
        if (_reader.ReadRecordType() == NrbfRecordType.MemberReference)
        {
            _builder.ReferencePairValue(pairs, index, _reader.ReadInt32(), valueOffset);
        }

        if (!keyFirst)
        {
            pairs.Keys[index] = _reader.ReadInt32();
        }

        return true;
    }

    private void BeginArray(NrbfRecordType record, int offset)
    {
        var header = _layouts.ReadArray(record, offset);
        if (header.Primitive == NrbfPrimitive.None)
        {
            _builder.BeginArray(header, offset);
            return;
        }

        // Raw values with no item records: the array is complete at once.
        var elementType = header.ElementType.ClrType;
        _builder.CheckRoot(header.Id, offset, elementType.MakeArrayType());
        // ReadArray has checked that the bytes left can hold length times the primitive's size, so
        // a false length is refused before this allocation: 1,000 elements of 4 bytes need 4,000
        // bytes.
        var array = Array.CreateInstance(elementType, header.Length);
        for (var i = 0; i < header.Length; i++)
        {
            array.SetValue(_reader.ReadPrimitive(header.Primitive), i);
        }

        _builder.AddArray(array, header.Id, offset);
    }

    private void ReadMember(NrbfFrame frame)
    {
        var layout = frame.Layout!;
        var i = frame.Index;
        // ReadValueRecord leaves moving Index to the builder, so this branch must return before
        // the Index++ below.
        if (layout.BinaryTypes[i] != NrbfBinaryType.Primitive)
        {
            ReadValueRecord(frame);
            return;
        }

        switch (layout.Type.Kind)
        {
            case NrbfKind.Class:
                ReadPrimitiveMember(frame.Target!, layout.Members![i], layout.Primitives[i]);
                break;
            // A pair's raw member is its key. PairIndex is the slot in the buffer, Index the
            // member within the pair: for slot 5 of a key-first layout, the key is read with
            // PairIndex 5 and Index 0.
            case NrbfKind.Pair:
                ((NrbfPairBuffer)frame.Target!).Keys[frame.PairIndex] = _reader.ReadInt32();
                break;
            case NrbfKind.Surrogate:
                ((object?[])frame.Target!)[i] = _reader.ReadPrimitive(layout.Primitives[i]);
                break;
            default:
                // Version and HashSize of a dictionary: the map is rebuilt from its pairs.
                _ = _reader.ReadInt32();
                break;
        }

        frame.Index++;
    }

    // The layout matched the field's type to the recorded primitive, so the value goes in unchecked.
    private void ReadPrimitiveMember(object target, NrbfMember member, NrbfPrimitive primitive)
    {
        switch (member.Kind)
        {
            case NrbfMemberKind.Int32:
                member.SetInt32!(target, _reader.ReadInt32());
                break;
            case NrbfMemberKind.Boolean:
                member.SetBoolean!(target, _reader.ReadByte() != 0);
                break;
            default:
                member.SetObject!(target, _reader.ReadPrimitive(primitive));
                break;
        }
    }

    private void ReadElement(NrbfFrame frame)
    {
        // Elements of a pair array must be class records: a reference, a null or a run of nulls is
        // refused, since each pair is written into the buffer slot given by the frame's Index.
        if (frame.Target is not NrbfPairBuffer)
        {
            ReadValueRecord(frame);
            return;
        }

        var offset = _reader.Position;
        var record = _layouts.ReadRecordTypeDeclaringLibraries();
        if (record is not (NrbfRecordType.ClassWithId or NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes))
        {
            throw NrbfRecordReader.Unexpected(offset, record, $"in the pair array #{frame.Id}, where each pair stands in place");
        }

        BeginClass(record, offset, frame);
    }

    // A member or element that is a record: a string, a reference, a null, or a nested class or array.
    private void ReadValueRecord(NrbfFrame frame)
    {
        var offset = _reader.Position;
        var record = _layouts.ReadRecordTypeDeclaringLibraries();
        switch (record)
        {
            case NrbfRecordType.BinaryObjectString:
                _builder.Deliver(frame, ReadString(offset), offset);
                break;
            case NrbfRecordType.MemberReference:
                _builder.Reference(frame, _reader.ReadInt32(), offset);
                break;
            case NrbfRecordType.ObjectNull:
                _builder.Deliver(frame, null, offset);
                break;
            case NrbfRecordType.ObjectNullMultiple256 or NrbfRecordType.ObjectNullMultiple when frame.IsArray:
                var nulls = record == NrbfRecordType.ObjectNullMultiple256 ? _reader.ReadByte() : _reader.ReadInt32();
                // A run may reach the array's end but not pass it: with Count 10 and Index 4, a
                // run of 6 is taken and 7 is refused, as are 0 and negative counts. Without the
                // upper bound, Index would run past Count.
                if (nulls < 1 || nulls > frame.Count - frame.Index)
                {
                    throw NrbfRecordReader.Error(offset, $"{nulls} nulls do not fit the {frame.Count - frame.Index} elements left in array #{frame.Id}");
                }

                for (var n = 0; n < nulls; n++)
                {
                    _builder.Deliver(frame, null, offset);
                }

                break;
            case NrbfRecordType.ClassWithId or NrbfRecordType.ClassWithMembersAndTypes or NrbfRecordType.SystemClassWithMembersAndTypes:
                BeginClass(record, offset, frame);
                break;
            case NrbfRecordType.BinaryArray or NrbfRecordType.ArraySinglePrimitive or NrbfRecordType.ArraySingleString:
                BeginArray(record, offset);
                break;
            default:
                throw NrbfRecordReader.Unexpected(offset, record, frame.IsArray ? $"as an element of array #{frame.Id}" : $"as member '{frame.Layout!.Names[frame.Index]}' of {frame.Layout.Type.Name}");
        }
    }
}
