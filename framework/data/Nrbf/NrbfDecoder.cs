/*
 * Turns the bytes of one binary object stream into live objects. Decode makes a decoder for a
 * single use and Run loops: with no open frame it reads the next top-level record, otherwise it
 * feeds the innermost frame one step at a time until that is full and Complete hands its value to
 * the frame below. Known values are stored at once; references to later ids and uses of
 * dictionaries are noted for the end. Finish settles them in a fixed order: create the maps, apply
 * the fixups, fill the maps, fetch the root.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;
using System.Text;

namespace Velnix;

/// <summary>
/// Reads one MS-NRBF stream straight into objects of the allowed types. Records nest through an
/// explicit stack of bounded depth, never through recursion; references (forward ones too) are
/// resolved after the end record; every count is checked against the bytes left before anything
/// is allocated from it. Any fault is one <see cref="VSerializationException"/> with its offset.
/// </summary>
internal sealed class NrbfDecoder
{
    /// <summary>
    /// Push refuses a record that would need one frame more than this. Flat classes, primitive
    /// arrays and pairs read inline take no frame, so they do not count.
    /// </summary>
    private const int MaxDepth = 32;

    // Item slots granted beyond one per byte of the stream, for small arrays of nulls.
    private const int ItemAllowance = 65536;

    /// <summary>
    /// Bad bytes throw instead of turning into replacement characters, and ReadLengthPrefixedString
    /// reports them with the offset of the string.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _data;
    /// <summary>
    /// Exclusive end of the stream. It may lie before the end of _data, so reads are checked
    /// against it and not against the array length.
    /// </summary>
    private readonly int _end;
    private readonly NrbfTypeTable _types;
    private readonly StreamingContext _context;
    private readonly Type? _rootType;
    /// <summary>
    /// Objects by positive id, entered as soon as they exist, even if their members are still being
    /// read. A dictionary is held as its builder and a pair array as its buffer, so whoever calls
    /// Get must be ready for these.
    /// </summary>
    private readonly NrbfObjectTable _objects;
    /// <summary>
    /// Keyed by the id of the class record that spelled the layout out. Negative ids are kept here
    /// too, although _objects leaves them out.
    /// </summary>
    private readonly Dictionary<int, NrbfLayout> _layouts = [];
    private readonly HashSet<int> _libraries = [];
    /// <summary>
    /// Stores that must wait for the end record, because the object or the finished map was not
    /// there yet.
    /// </summary>
    private readonly List<NrbfFixup> _fixups = [];
    private readonly List<NrbfDictionaryBuilder> _dictionaries = [];
    /// <summary>
    /// The slot at _depth - 1 is the innermost open record. Frame objects stay in their slots and
    /// are used again by later records at the same depth.
    /// </summary>
    private readonly Frame[] _frames = new Frame[MaxDepth];
    private readonly int _start;

    // Records of one class come in runs (all pairs, then all words): the last layout used is kept at hand.
    private int _lastLayoutId;
    private NrbfLayout? _lastLayout;
    private long _itemBudget;
    private int _depth;
    private int _pos;
    private int _rootId;

    private NrbfDecoder(byte[] data, int start, int end, NrbfTypeTable types, StreamingContext context, Type? rootType)
    {
        _data = data;
        _pos = start;
        _end = end;
        _types = types;
        _context = context;
        _rootType = rootType;
        _objects = new NrbfObjectTable(end - start);
        _start = start;
        // Widened to long first, since a stream near 2 GiB plus the allowance would overflow an
        // int. A stream of 1,000 bytes starts with 66,536 slots.
        _itemBudget = (long)(end - start) + ItemAllowance;
    }

    /// <summary>Reads the stream in <paramref name="data"/> from <paramref name="start"/>; <paramref name="consumed"/> counts its bytes.</summary>
    public static object? Decode(byte[] data, int start, int end, NrbfTypeTable types, StreamingContext context, Type? rootType, out int consumed)
    {
        var decoder = new NrbfDecoder(data, start, end, types, context, rootType);
        var root = decoder.Run();
        // _pos stands just after the end record here, so bytes between it and end are neither read
        // nor counted.
        consumed = decoder._pos - start;
        return root;
    }

    private object? Run()
    {
        ReadHeader();
        while (true)
        {
            if (_depth == 0)
            {
                // Taken before the type byte is read, so that errors point to the start of the
                // record.
                var offset = _pos;
                var record = (NrbfRecordType)ReadByte();
                switch (record)
                {
                    case NrbfRecordType.MessageEnd:
                        return Finish();
                    case NrbfRecordType.BinaryLibrary:
                        ReadLibrary(offset);
                        break;
                    case NrbfRecordType.BinaryObjectString:
                        // At top level the returned string is dropped; it stays reachable through
                        // its id.
                        ReadStringRecord(offset);
                        break;
                    case NrbfRecordType.ClassWithId or NrbfRecordType.ClassWithMembersAndTypes or NrbfRecordType.SystemClassWithMembersAndTypes:
                        BeginClass(record, offset, null);
                        break;
                    case NrbfRecordType.BinaryArray or NrbfRecordType.ArraySinglePrimitive or NrbfRecordType.ArraySingleString:
                        BeginArray(record, offset);
                        break;
                    default:
                        throw Unexpected(offset, record, "between objects");
                }

                continue;
            }

            var frame = _frames[_depth - 1];
            // Tested before anything is read, so an array of length 0 completes without taking a
            // byte.
            if (frame.Index >= frame.Count)
            {
                Complete(frame);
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

    private void ReadHeader()
    {
        var offset = _pos;
        // One record type byte and four 4-byte integers make 17. With this check done, the reads
        // below cannot run out of bytes.
        if (_end - _pos < 17)
        {
            throw Error(offset, "too short for a stream header (17 bytes)");
        }

        if (_data[_pos] != (byte)NrbfRecordType.SerializedStreamHeader)
        {
            throw Error(offset, $"expected a stream header record, found record type {_data[_pos]}");
        }

        _pos++;
        _rootId = ReadInt32();
        // Read only to move past it.
        _ = ReadInt32();
        var major = ReadInt32();
        var minor = ReadInt32();
        if (major != 1 || minor != 0)
        {
            throw Error(offset, $"format version {major}.{minor} is not 1.0");
        }

        // Register enters only positive ids, so Finish could never find a root with another id.
        if (_rootId <= 0)
        {
            throw Error(offset, $"root id {_rootId} is not a positive object id");
        }
    }

    private void ReadLibrary(int offset)
    {
        var id = ReadInt32();
        // The name is read past; later records are checked against the id alone.
        _ = ReadLengthPrefixedString();
        if (!_libraries.Add(id))
        {
            throw Error(offset, $"library id {id} is declared twice");
        }
    }

    /// <summary>
    /// Reads a string record whose type byte is already taken. The string is registered for later
    /// references and also returned, so a caller inside a class or array can store it at once.
    /// </summary>
    private string ReadStringRecord(int offset)
    {
        var id = ReadInt32();
        var value = ReadLengthPrefixedString();
        CheckRoot(id, offset, typeof(string));
        Register(id, value, offset);
        return value;
    }

    /// <summary>
    /// Starts a class record whose type byte is already taken. Flat classes and simple pairs are
    /// read to their end here, while others get a frame that Run fills step by step. The parent is
    /// the frame the record is nested in, or null at top level, and it is needed to place pairs.
    /// </summary>
    private void BeginClass(NrbfRecordType record, int offset, Frame? parent)
    {
        var id = ReadInt32();
        NrbfLayout? layout;
        if (record == NrbfRecordType.ClassWithId)
        {
            // This record carries no names or types, only the id of an earlier class record whose
            // layout it shares.
            var metadataId = ReadInt32();
            // The null test matters before the first reuse: _lastLayoutId is still 0 then, and a
            // metadata id of 0 would match it.
            if (metadataId == _lastLayoutId && _lastLayout != null)
            {
                layout = _lastLayout;
            }
            else if (_layouts.TryGetValue(metadataId, out layout))
            {
                _lastLayoutId = metadataId;
                _lastLayout = layout;
            }
            else
            {
                throw Error(offset, $"object #{id} reuses the layout of #{metadataId}, which no earlier class record has");
            }
        }
        else
        {
            layout = ReadLayout(record, offset, id);
        }

        // Negative ids pass. Register does not enter them, so no reference can reach such an
        // object, but its layout can still be reused.
        if (id == 0)
        {
            throw Error(offset, "object id 0 is not allowed");
        }

        CheckRoot(id, offset, layout.Type.ClrType);
        if (layout.IsFlat)
        {
            ReadFlatClass(layout, id, offset);
            return;
        }

        // parent.Index is the pair's slot in the buffer. No frame is pushed on this path and so
        // none completes, which is why the index is moved by hand.
        if (layout.Type.Kind == NrbfKind.Pair && parent?.Target is NrbfPairBuffer pairs && pairs.PairType == layout.Type && TryReadPairInline(layout, pairs, parent.Index))
        {
            parent.Index++;
            return;
        }

        var frame = Push(offset);
        frame.IsArray = false;
        frame.Layout = layout;
        frame.Id = id;
        frame.Count = layout.Names.Length;
        switch (layout.Type.Kind)
        {
            case NrbfKind.Class:
                var contract = layout.Type.Contract!;
                if (contract.IsAbstract)
                {
                    throw Error(offset, $"class {contract.FullName} is abstract and cannot be stored");
                }

                frame.Target = contract.Create();
                // Registered before its members are read, so a member that refers back to its
                // owner is resolved at once instead of through a fixup.
                Register(id, frame.Target, offset);
                break;
            case NrbfKind.Dictionary:
                // The builder takes the place of the map until Finish creates it. It is listed in
                // _dictionaries so that each pass of Finish meets it.
                var builder = new NrbfDictionaryBuilder(layout.Type, offset);
                _dictionaries.Add(builder);
                frame.Target = builder;
                Register(id, builder, offset);
                break;
            case NrbfKind.Comparer:
                frame.Target = NrbfComparerMarker.Instance;
                Register(id, NrbfComparerMarker.Instance, offset);
                break;
            case NrbfKind.Pair:
                // A pair lives in place inside its dictionary's pair array, never on its own.
                if (parent?.Target is not NrbfPairBuffer buffer || buffer.PairType != layout.Type)
                {
                    throw Error(offset, $"a {layout.Type.Name} may only stand in place in its dictionary's pair array");
                }

                frame.Target = buffer;
                // The parent's index moves only when this pair completes, so it still names the
                // right slot here.
                frame.PairIndex = parent.Index;
                break;
            case NrbfKind.Surrogate:
                // Members are gathered by position first. The object itself does not exist until
                // RebuildSurrogate has run, so Complete registers the id and not this method.
                frame.Target = new object?[layout.Names.Length];
                break;
            default:
                throw Error(offset, $"{layout.Type.Name} is not a class");
        }
    }

    // The word records: every member is a raw primitive or a string record, so no nesting can follow.
    private void ReadFlatClass(NrbfLayout layout, int id, int offset)
    {
        // Layouts can come from an abstract class, as those are allowed as declared types, so the
        // check is needed here as well as in BeginClass.
        var contract = layout.Type.Contract!;
        if (contract.IsAbstract)
        {
            throw Error(offset, $"class {contract.FullName} is abstract and cannot be stored");
        }

        var target = contract.Create();
        Register(id, target, offset);
        var members = layout.Members!;
        var binaryTypes = layout.BinaryTypes;
        for (var i = 0; i < members.Length; i++)
        {
            var member = members[i];
            if (binaryTypes[i] == NrbfBinaryType.Primitive)
            {
                switch (member.Kind)
                {
                    case NrbfMemberKind.Int32:
                        member.SetInt32!(target, ReadInt32());
                        break;
                    case NrbfMemberKind.Boolean:
                        member.SetBoolean!(target, ReadByte() != 0);
                        break;
                    default:
                        // Other primitives go through a boxed value; Int32 and Boolean above have
                        // typed setters and avoid the box.
                        member.SetObject!(target, ReadPrimitive(layout.Primitives[i]));
                        break;
                }

                continue;
            }

            var valueOffset = _pos;
            var record = ReadRecordTypeSkippingLibraries();
            switch (record)
            {
                case NrbfRecordType.BinaryObjectString:
                    member.SetObject!(target, ReadStringRecord(valueOffset));
                    break;
                // Nothing to store: the object was created with its fields zeroed, so the member
                // is null already.
                case NrbfRecordType.ObjectNull:
                    break;
                case NrbfRecordType.MemberReference:
                    var referenced = ReadInt32();
                    // A string written earlier is found here and checked by StoreMember. An id
                    // that has not come up yet is noted with its target and member, and settled
                    // after the end record.
                    if (_objects.Get(referenced) is { } known)
                    {
                        StoreMember(target, member, known, valueOffset);
                    }
                    else
                    {
                        _fixups.Add(new NrbfFixup(referenced, valueOffset, target, i, member, null));
                    }

                    break;
                default:
                    throw Unexpected(valueOffset, record, $"as member '{layout.Names[i]}' of {layout.Type.Name}, which holds a string");
            }
        }

        // No frame was pushed, so the object goes straight to the record that is still open. At
        // top level this does nothing, and the object is held by its id.
        DeliverToParent(target, offset);
    }

    // A pair whose value is a reference or null, as the standard writer makes them; anything else takes the general path.
    private bool TryReadPairInline(NrbfLayout layout, NrbfPairBuffer pairs, int index)
    {
        // This only looks ahead, so returning false leaves _pos where the general path expects it.
        // With the key first, its 4 bytes come before the value's record byte: at _pos 100 that
        // byte is at 104.
        var keyFirst = layout.Names[0] == "key";
        var valuePos = keyFirst ? _pos + 4 : _pos;
        // If the value byte lies before _end, the key in front of it does too.
        if (layout.Names.Length != 2 || valuePos >= _end || _data[valuePos] is not ((byte)NrbfRecordType.MemberReference or (byte)NrbfRecordType.ObjectNull))
        {
            return false;
        }

        if (keyFirst)
        {
            pairs.Keys[index] = ReadInt32();
        }

        var valueOffset = _pos;
        if (ReadByte() == (byte)NrbfRecordType.MemberReference)
        {
            var id = ReadInt32();
            if (_objects.Get(id) is { } known)
            {
                CheckValue(known, layout.Type.Element!, valueOffset, "the value of a pair");
                pairs.SetValue(index, known);
            }
            else
            {
                // The value has not been read yet. Its id stays in the pair's slot until Finish
                // passes the buffer to Fill.
                pairs.ValueIds[index] = id;
            }
        }

        if (!keyFirst)
        {
            pairs.Keys[index] = ReadInt32();
        }

        return true;
    }

    /// <summary>
    /// Reads a class description as three lists in a row: the names, one type code per member, then
    /// extra type data for those codes that have it. For an Int32 and a string member that is two
    /// names, two codes and a single primitive code. The lists cannot be merged into one loop,
    /// because the bytes of one end before the next begins.
    /// </summary>
    private NrbfLayout ReadLayout(NrbfRecordType record, int offset, int id)
    {
        var name = ReadLengthPrefixedString();
        var count = ReadInt32();
        // Each member takes at least one byte for its name, so a larger count cannot be true. It
        // is refused before the arrays below are allocated from it.
        if (count < 0 || count > _end - _pos)
        {
            throw Error(offset, $"class {name} claims {count} members, more than the {_end - _pos} bytes left");
        }

        var type = _types.Resolve(name);
        // A null means the name is not on the allowed list; the other kinds are known types that
        // are not stored as class records.
        if (type == null || type.Kind is NrbfKind.Primitive or NrbfKind.String or NrbfKind.Array)
        {
            throw Error(offset, $"class '{name}' is not allowed in this stream");
        }

        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            names[i] = ReadLengthPrefixedString();
        }

        var binaryTypes = new NrbfBinaryType[count];
        for (var i = 0; i < count; i++)
        {
            var code = ReadByte();
            if (code > (byte)NrbfBinaryType.PrimitiveArray)
            {
                throw Error(_pos - 1, $"member '{names[i]}' of {name} has binary type {code}, which does not exist");
            }

            binaryTypes[i] = (NrbfBinaryType)code;
        }

        var primitives = new NrbfPrimitive[count];
        var memberTypes = new NrbfType?[count];
        for (var i = 0; i < count; i++)
        {
            // The remaining codes are followed by no extra data, so they need no case.
            switch (binaryTypes[i])
            {
                case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                    primitives[i] = ReadPrimitiveCode(names[i]);
                    break;
                case NrbfBinaryType.SystemClass:
                    memberTypes[i] = ResolveMemberClass(ReadLengthPrefixedString(), names[i], name);
                    break;
                case NrbfBinaryType.Class:
                    var className = ReadLengthPrefixedString();
                    CheckLibrary(ReadInt32());
                    memberTypes[i] = ResolveMemberClass(className, names[i], name);
                    break;
            }
        }

        // Only this record kind ends with a library id. Trying to read one for a system class
        // would take the first bytes of its members.
        if (record == NrbfRecordType.ClassWithMembersAndTypes)
        {
            CheckLibrary(ReadInt32());
        }

        // Create answers null for a layout that does not suit the type and gives the reason in
        // fault.
        var layout = NrbfLayout.Create(type, names, binaryTypes, primitives, memberTypes, _types, out var fault)
            ?? throw Error(offset, fault!);

        if (!_layouts.TryAdd(id, layout))
        {
            throw Error(offset, $"object id {id} appears twice");
        }

        return layout;
    }

    private NrbfType ResolveMemberClass(string className, string member, string owner) =>
        _types.Resolve(className) ?? throw Error(_pos, $"member '{member}' of {owner} names class '{className}', which is not allowed in this stream");

    /// <summary>
    /// A code of size 0 is refused, so a returned code has a real size. BeginArray relies on that
    /// when it multiplies the length by it.
    /// </summary>
    private NrbfPrimitive ReadPrimitiveCode(string member)
    {
        var code = (NrbfPrimitive)ReadByte();
        if (NrbfPrimitives.Size(code) == 0)
        {
            throw Error(_pos - 1, $"member '{member}' has primitive type {(byte)code}, which a data file does not hold");
        }

        return code;
    }

    private void CheckLibrary(int libraryId)
    {
        if (!_libraries.Contains(libraryId))
        {
            // Call this directly after reading the id, since _pos - 4 is then where the id stands.
            throw Error(_pos - 4, $"library id {libraryId} is used before it is declared");
        }
    }

    /// <summary>
    /// Reads the head of an array and checks its length before allocating. A primitive array is
    /// then copied whole and delivered here, while others get a frame and are filled by
    /// ReadElement.
    /// </summary>
    private void BeginArray(NrbfRecordType record, int offset)
    {
        var id = ReadInt32();
        // Stricter than for classes, where negative ids are accepted.
        if (id <= 0)
        {
            throw Error(offset, $"array id {id} is not a positive object id");
        }

        NrbfBinaryType elementBinary;
        NrbfType? elementType = null;
        var primitive = NrbfPrimitive.None;
        int length;
        switch (record)
        {
            case NrbfRecordType.ArraySinglePrimitive:
                length = ReadInt32();
                primitive = ReadPrimitiveCode("array element");
                elementBinary = NrbfBinaryType.Primitive;
                break;
            case NrbfRecordType.ArraySingleString:
                length = ReadInt32();
                elementBinary = NrbfBinaryType.String;
                break;
            default:
                var arrayKind = ReadByte();
                var rank = ReadInt32();
                // With the rank known to be 1, exactly one length follows.
                if (arrayKind != 0 || rank != 1)
                {
                    throw Error(offset, $"array #{id} is of kind {arrayKind} with rank {rank}; only single-dimension arrays are allowed");
                }

                length = ReadInt32();
                var code = ReadByte();
                elementBinary = (NrbfBinaryType)code;
                switch (elementBinary)
                {
                    case NrbfBinaryType.Primitive:
                        primitive = ReadPrimitiveCode("array element");
                        break;
                    case NrbfBinaryType.String:
                        break;
                    case NrbfBinaryType.SystemClass:
                        elementType = ResolveMemberClass(ReadLengthPrefixedString(), "element", $"array #{id}");
                        break;
                    case NrbfBinaryType.Class:
                        var className = ReadLengthPrefixedString();
                        CheckLibrary(ReadInt32());
                        elementType = ResolveMemberClass(className, "element", $"array #{id}");
                        break;
                    default:
                        throw Error(offset, $"array #{id} has elements of binary type {code}; arrays of objects or of arrays are not allowed");
                }

                break;
        }

        if (elementBinary == NrbfBinaryType.Primitive)
        {
            elementType = _types.Describe(NrbfPrimitives.ClrType(primitive)!);
        }
        else if (elementBinary == NrbfBinaryType.String)
        {
            elementType = _types.Describe(typeof(string));
        }

        // A primitive element takes its full size and any other is counted as one byte. The
        // product is a long: 600,000,000 Int32 values need 2,400,000,000 bytes, which would
        // overflow an int and could slip past the test.
        var minimum = primitive != NrbfPrimitive.None ? NrbfPrimitives.Size(primitive) : 1;
        if (length < 0 || (long)length * minimum > _end - _pos)
        {
            throw Error(offset, $"array #{id} claims {length} elements, more than the {_end - _pos} bytes left could hold");
        }

        // Runs of nulls let a few bytes stand for many items, so each array's own check is not enough:
        // all arrays together may claim no more item slots than the stream has bytes, plus a small allowance.
        if (primitive == NrbfPrimitive.None)
        {
            // Primitive arrays do not draw on the budget, since each of their elements is backed
            // by its own bytes.
            _itemBudget -= length;
            if (_itemBudget < 0)
            {
                throw Error(offset, $"array #{id} claims {length} elements; with the arrays before it, more than a stream of {_end - _start} bytes may hold");
            }
        }

        if (elementType!.Kind is NrbfKind.Comparer or NrbfKind.Array)
        {
            throw Error(offset, $"array #{id} of {elementType.Name} is not allowed");
        }

        // Pairs are kept in a buffer instead of a CLR array, so the root check is given the buffer
        // type for them.
        var arrayClr = elementType.Kind == NrbfKind.Pair ? null : elementType.ClrType.MakeArrayType();
        CheckRoot(id, offset, arrayClr ?? typeof(NrbfPairBuffer));
        if (primitive != NrbfPrimitive.None)
        {
            // The copy below takes the bytes as they are, so the machine must use the byte order
            // of the stream.
            if (!BitConverter.IsLittleEndian)
            {
                throw new PlatformNotSupportedException("Binary object streams are read on little-endian machines only.");
            }

            // Raw values, no item records: read in one go.
            var array = Array.CreateInstance(elementType.ClrType, length);
            // Cannot overflow: the same product was found above to be no more than the bytes left.
            var bytes = length * minimum;
            // Views the elements of the new array as plain bytes, whatever their type, so that one
            // copy fills them.
            var target = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetArrayDataReference(array), bytes);
            _data.AsSpan(_pos, bytes).CopyTo(target);
            if (primitive == NrbfPrimitive.Boolean)
            {
                // Any byte but 0 is true; a bool must hold 1, or comparisons of two true values fail.
                foreach (ref var b in target)
                {
                    b = b != 0 ? (byte)1 : (byte)0;
                }
            }

            _pos += bytes;
            Register(id, array, offset);
            // No frame was pushed, so the enclosing record must be given the array here.
            DeliverToParent(array, offset);
            return;
        }

        var frame = Push(offset);
        frame.IsArray = true;
        frame.Id = id;
        frame.Count = length;
        frame.ElementType = elementType;
        if (elementType.Kind == NrbfKind.Pair)
        {
            frame.Target = new NrbfPairBuffer(elementType, length, offset);
        }
        else
        {
            frame.Target = Array.CreateInstance(elementType.ClrType, length);
        }

        // Registered before the elements are read, so an object inside the array can already refer
        // to it.
        Register(id, frame.Target, offset);
    }

    /// <summary>
    /// Reads one member of the innermost class frame. How it is kept depends on the kind of the
    /// class: set on the object, written as a pair's key, gathered for a surrogate, or read past
    /// for a dictionary.
    /// </summary>
    private void ReadMember(Frame frame)
    {
        var layout = frame.Layout!;
        var i = frame.Index;
        // ReadValueRecord sees to the index itself, now or when a nested record completes, so this
        // path must return before the increment at the end.
        if (layout.BinaryTypes[i] != NrbfBinaryType.Primitive)
        {
            ReadValueRecord(frame);
            return;
        }

        var primitive = layout.Primitives[i];
        switch (layout.Type.Kind)
        {
            case NrbfKind.Class:
                var member = layout.Members![i];
                switch (member.Kind)
                {
                    case NrbfMemberKind.Int32:
                        member.SetInt32!(frame.Target!, ReadInt32());
                        break;
                    case NrbfMemberKind.Boolean:
                        member.SetBoolean!(frame.Target!, ReadByte() != 0);
                        break;
                    default:
                        // The layout's primitive code decides how many bytes are read; the setter
                        // takes the boxed result.
                        member.SetObject!(frame.Target!, ReadPrimitive(primitive));
                        break;
                }

                break;
            case NrbfKind.Pair:
                var buffer = (NrbfPairBuffer)frame.Target!;
                buffer.Keys[frame.PairIndex] = ReadInt32();
                break;
            case NrbfKind.Surrogate:
                ((object?[])frame.Target!)[i] = ReadPrimitive(primitive);
                break;
            default:
                // Version and HashSize of a dictionary: the map is rebuilt from its pairs.
                _ = ReadInt32();
                break;
        }

        frame.Index++;
    }

    private void ReadElement(Frame frame)
    {
        // References, nulls and strings are refused here, because a pair has no object of its own
        // that one could refer to.
        if (frame.Target is NrbfPairBuffer)
        {
            var offset = _pos;
            var record = ReadRecordTypeSkippingLibraries();
            if (record is not (NrbfRecordType.ClassWithId or NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes))
            {
                throw Unexpected(offset, record, $"in the pair array #{frame.Id}, where each pair stands in place");
            }

            // The frame goes along as parent, since BeginClass needs its buffer and current index
            // to place the pair.
            BeginClass(record, offset, frame);
            return;
        }

        ReadValueRecord(frame);
    }

    // A member or element that is a record: a string, a reference, a null, or a nested class or array.
    private void ReadValueRecord(Frame frame)
    {
        // Taken before library records are skipped, so an error points to where the value begins,
        // including any libraries in front of it.
        var offset = _pos;
        var record = ReadRecordTypeSkippingLibraries();
        switch (record)
        {
            case NrbfRecordType.BinaryObjectString:
                Deliver(frame, ReadStringRecord(offset), offset);
                break;
            case NrbfRecordType.MemberReference:
                var id = ReadInt32();
                // Null means that the id has not come up so far. It may still follow later in the
                // stream, so this is no error yet.
                var known = _objects.Get(id);
                if (known != null)
                {
                    Deliver(frame, known, offset);
                }
                else
                {
                    Defer(frame, id, offset);
                }

                break;
            case NrbfRecordType.ObjectNull:
                Deliver(frame, null, offset);
                break;
            case NrbfRecordType.ObjectNullMultiple256 or NrbfRecordType.ObjectNullMultiple when frame.IsArray:
                var nulls = record == NrbfRecordType.ObjectNullMultiple256 ? ReadByte() : ReadInt32();
                // With 10 elements and 7 already read, a run of 3 fits and a run of 4 is refused.
                // A run of 0 is refused as well.
                if (nulls < 1 || nulls > frame.Count - frame.Index)
                {
                    throw Error(offset, $"{nulls} nulls do not fit the {frame.Count - frame.Index} elements left in array #{frame.Id}");
                }

                // Each null goes through Deliver, which moves the index and refuses nulls in an
                // array of value types.
                for (var n = 0; n < nulls; n++)
                {
                    Deliver(frame, null, offset);
                }

                break;
            case NrbfRecordType.ClassWithId or NrbfRecordType.ClassWithMembersAndTypes or NrbfRecordType.SystemClassWithMembersAndTypes:
                // Nothing is stored in this frame yet. Its index moves when the nested record is
                // finished and delivered.
                BeginClass(record, offset, frame);
                break;
            case NrbfRecordType.BinaryArray or NrbfRecordType.ArraySinglePrimitive or NrbfRecordType.ArraySingleString:
                BeginArray(record, offset);
                break;
            default:
                throw Unexpected(offset, record, frame.IsArray ? $"as an element of array #{frame.Id}" : $"as member '{frame.Layout!.Names[frame.Index]}' of {frame.Layout.Type.Name}");
        }
    }

    /// <summary>
    /// Library declarations may stand in front of a nested record. They are registered on the way,
    /// and the first other record type is returned.
    /// </summary>
    private NrbfRecordType ReadRecordTypeSkippingLibraries()
    {
        var record = (NrbfRecordType)ReadByte();
        while (record == NrbfRecordType.BinaryLibrary)
        {
            // The type byte has just been read, so the record starts one byte back.
            ReadLibrary(_pos - 1);
            record = (NrbfRecordType)ReadByte();
        }

        return record;
    }

    // A nested record is done: hand its value to the member or element it stands for.
    private void Complete(Frame frame)
    {
        // Lowered first, so that DeliverToParent finds the enclosing record on top. The finished
        // frame can still be read, as its slot is not reused before the next Push.
        _depth--;
        object? value = frame.Target;
        if (frame.Layout?.Type.Kind == NrbfKind.Surrogate)
        {
            value = RebuildSurrogate(frame);
            if (frame.Id > 0)
            {
                // A surrogate's id becomes known only now, when the final object exists. Its
                // members hold no references, so none of them could have needed it earlier.
                Register(frame.Id, value, frame.Offset);
            }
        }

        DeliverToParent(value, frame.Offset);
    }

    private void DeliverToParent(object? value, int offset)
    {
        // A top-level object has no parent; it is reached through its id.
        if (_depth > 0)
        {
            var parent = _frames[_depth - 1];
            // A pair has already written its key and value into the buffer, so there is nothing to
            // store and only the index moves on.
            if (parent.Target is NrbfPairBuffer && parent.IsArray)
            {
                parent.Index++;
            }
            else
            {
                Deliver(parent, value, offset);
            }
        }
    }

    /// <summary>
    /// Gives the gathered members to the type's surrogate by name and returns the object it makes.
    /// Failures inside the surrogate come out as a VSerializationException with the offset of the
    /// record and the cause attached.
    /// </summary>
    private object RebuildSurrogate(Frame frame)
    {
        var layout = frame.Layout!;
        var type = layout.Type;
        var values = (object?[])frame.Target!;
        try
        {
            var info = new SerializationInfo(type.ClrType, new FormatterConverter());
            for (var i = 0; i < values.Length; i++)
            {
                info.AddValue(layout.Names[i], values[i]);
            }

            // The surrogate gets an object whose constructor has not run and must set it up from
            // info. No surrogate selector is passed.
            var rebuilt = type.Surrogate!.SetObjectData(RuntimeHelpers.GetUninitializedObject(type.ClrType), info, _context, null!);
            // The result must be exactly the expected type; a subclass is refused too.
            if (rebuilt == null || rebuilt.GetType() != type.ClrType)
            {
                throw Error(frame.Offset, $"the surrogate for {type.Name} gave {rebuilt?.GetType().FullName ?? "null"}");
            }

            return rebuilt;
        }
        catch (Exception e) when (e is not VSerializationException)
        {
            throw new VSerializationException(frame.Offset, $"{type.Name} could not be rebuilt from its members: {e.Message}", e);
        }
    }

    /// <summary>
    /// Stores a value in the frame's current member or element and moves the index on. Callers must
    /// not move it again, or a slot would be skipped.
    /// </summary>
    private void Deliver(Frame frame, object? value, int offset)
    {
        var index = frame.Index;
        if (frame.IsArray)
        {
            StoreElement((Array)frame.Target!, frame.ElementType!, index, value, offset);
        }
        else
        {
            var layout = frame.Layout!;
            switch (layout.Type.Kind)
            {
                case NrbfKind.Class:
                    StoreMember(frame.Target!, layout.Members![index], value, offset);
                    break;
                case NrbfKind.Pair:
                    var buffer = (NrbfPairBuffer)frame.Target!;
                    CheckValue(value, layout.Type.Element!, offset, "the value of a pair");
                    buffer.SetValue(frame.PairIndex, value);
                    break;
                case NrbfKind.Dictionary:
                    StoreDictionaryMember((NrbfDictionaryBuilder)frame.Target!, layout.Names[index], value, 0, offset);
                    break;
                default:
                    // Surrogates and comparers end here, so their members can only be raw
                    // primitives; even a null record is refused.
                    throw Error(offset, $"{layout.Type.Name} has no member that holds a record");
            }
        }

        frame.Index++;
    }

    /// <summary>
    /// The counterpart of Deliver for an id not seen yet: it notes where the value belongs and
    /// moves the index on, so reading goes on as if it had been stored.
    /// </summary>
    private void Defer(Frame frame, int id, int offset)
    {
        if (frame.IsArray)
        {
            _fixups.Add(new NrbfFixup(id, offset, frame.Target!, frame.Index, null, frame.ElementType));
        }
        else
        {
            var layout = frame.Layout!;
            switch (layout.Type.Kind)
            {
                case NrbfKind.Class:
                    _fixups.Add(new NrbfFixup(id, offset, frame.Target!, frame.Index, layout.Members![frame.Index], null));
                    break;
                case NrbfKind.Pair:
                    ((NrbfPairBuffer)frame.Target!).ValueIds[frame.PairIndex] = id;
                    break;
                case NrbfKind.Dictionary:
                    StoreDictionaryMember((NrbfDictionaryBuilder)frame.Target!, layout.Names[frame.Index], null, id, offset);
                    break;
                default:
                    throw Error(offset, $"{layout.Type.Name} has no member that holds a reference");
            }
        }

        frame.Index++;
    }

    /// <summary>
    /// Takes either a value or a pending id. An id of 0 says that value is final, and that includes
    /// null.
    /// </summary>
    private void StoreDictionaryMember(NrbfDictionaryBuilder builder, string member, object? value, int pendingId, int offset)
    {
        if (member == "KeyValuePairs")
        {
            // A null KeyValuePairs passes and leaves Pairs unset, which makes an empty map in
            // Finish. The element types must be the same, so pairs of another dictionary type are
            // refused.
            if (pendingId != 0)
            {
                builder.PairsId = pendingId;
            }
            else if (value is NrbfPairBuffer pairs && pairs.PairType.Element == builder.Type.Element)
            {
                builder.Pairs = pairs;
            }
            else if (value != null)
            {
                throw Error(offset, $"KeyValuePairs of {builder.Type.Name} is not an array of its pairs");
            }
        }
        else if (pendingId != 0)
        {
            // Nothing will be stored for this one. The builder as target tells Apply to check that
            // the id turns out to be a comparer.
            _fixups.Add(new NrbfFixup(pendingId, offset, builder, 0, null, null));
        }
        else if (value is not NrbfComparerMarker)
        {
            throw Error(offset, $"Comparer of {builder.Type.Name} is not the default Int32 comparer");
        }
    }

    private void StoreMember(object target, NrbfMember member, object? value, int offset)
    {
        if (value is NrbfDictionaryBuilder builder)
        {
            // The map is built after the end record; the field gets it then.
            _fixups.Add(new NrbfFixup(0, offset, target, 0, member, null) { Value = builder });
            return;
        }

        // These two are the decoder's own helper objects and must not reach a field, not even one
        // declared as object.
        if (value is NrbfPairBuffer or NrbfComparerMarker)
        {
            throw Error(offset, $"member '{member.Name}' of {member.Field.DeclaringType!.FullName} cannot hold {Describe(value)}");
        }

        // Null is refused for a value-type field; any other value must be an instance of the
        // field's type.
        if (value == null ? member.FieldType.IsValueType : !member.FieldType.IsInstanceOfType(value))
        {
            throw Error(offset, $"member '{member.Name}' of {member.Field.DeclaringType!.FullName} is a {member.FieldType.Name}, not {Describe(value)}");
        }

        member.SetObject!(target, value);
    }

    private void StoreElement(Array array, NrbfType elementType, int index, object? value, int offset)
    {
        if (value is NrbfDictionaryBuilder builder)
        {
            // Waits for the finished map; the type check below is made when Apply comes back with
            // it.
            _fixups.Add(new NrbfFixup(0, offset, array, index, null, elementType) { Value = builder });
            return;
        }

        if (!Fits(value, elementType))
        {
            throw Misfit(value, elementType, offset, $"element {index} of an array of {elementType.Name}");
        }

        // Fits lets null through for every type, so value types need their own test. For reference
        // types the slot of a new array is null already.
        if (value == null)
        {
            if (elementType.ClrType.IsValueType)
            {
                throw Error(offset, $"element {index} of an array of {elementType.Name} cannot be null");
            }

            return;
        }

        if (elementType.ClrType.IsValueType)
        {
            array.SetValue(value, index);
        }
        else
        {
            // Viewing the array as object[] holds only for reference types, which is why value
            // types take the SetValue branch above.
            Unsafe.As<object?[]>(array)[index] = value;
        }
    }

    private static void CheckValue(object? value, NrbfType expected, int offset, string what)
    {
        if (!Fits(value, expected))
        {
            throw Misfit(value, expected, offset, what);
        }
    }

    /// <summary>
    /// A builder is judged by the type of the map it will become, since the map does not exist
    /// while records are being read.
    /// </summary>
    private static bool Fits(object? value, NrbfType expected) =>
        value == null
        || (value is NrbfDictionaryBuilder builder ? expected.ClrType.IsAssignableFrom(builder.Type.ClrType) : expected.ClrType.IsInstanceOfType(value));

    private static VSerializationException Misfit(object? value, NrbfType expected, int offset, string what) =>
        Error(offset, $"{what} must be a {expected.Name}, not {Describe(value)}");

    private static string Describe(object? value) => value switch
    {
        null => "null",
        NrbfDictionaryBuilder b => b.Type.Name,
        NrbfPairBuffer => "a pair array",
        NrbfComparerMarker => "a comparer",
        _ => value.GetType().FullName!,
    };

    // After the end record: every id is known, so maps are built and references filled in.
    private object? Finish()
    {
        if (_depth != 0)
        {
            throw Error(_pos - 1, "end record inside an unfinished record");
        }

        // First pass: link each dictionary to a pair array that came later in the stream and
        // create its map, still empty. All maps must exist before the next passes, because fixups
        // and pair values may refer to any of them, even in a circle.
        foreach (var builder in _dictionaries)
        {
            if (builder.PairsId != 0)
            {
                var pairs = _objects.Get(builder.PairsId) ?? throw Error(builder.Offset, $"KeyValuePairs refers to #{builder.PairsId}, which the stream does not hold");
                if (pairs is not NrbfPairBuffer buffer || buffer.PairType.Element != builder.Type.Element)
                {
                    throw Error(builder.Offset, $"KeyValuePairs of {builder.Type.Name} is {Describe(pairs)}, not an array of its pairs");
                }

                builder.Pairs = buffer;
            }

            // Sized by the number of pairs, or 0 when there are none.
            builder.Dictionary = builder.Type.DictionaryOps!.Create(builder.Pairs?.Keys.Length ?? 0);
        }

        // Second pass: the fields and elements that waited receive their values, including maps
        // that are not filled yet.
        foreach (var fixup in _fixups)
        {
            Apply(fixup);
        }

        // Third pass: fill the maps from their pairs. Fill gets the decoder as well, and on
        // failure it gives the index of the pair and whether its key was a duplicate or its value
        // did not fit.
        foreach (var builder in _dictionaries)
        {
            if (builder.Pairs != null && !builder.Type.DictionaryOps!.Fill(builder.Dictionary!, builder.Pairs, this, out var index, out var duplicate))
            {
                throw Error(builder.Pairs.Offset, duplicate
                    ? $"key {builder.Pairs.Keys[index]} appears twice in {builder.Type.Name}"
                    : $"the value of pair {index} of {builder.Type.Name} is not a {builder.Type.Element!.Name}");
            }
        }

        // Looked up last, so a root that is a dictionary is returned as its filled map.
        var root = _objects.Get(_rootId) ?? throw Error(_pos - 1, $"the root object #{_rootId} is not in the stream");
        return Unwrap(root) ?? throw Error(_pos - 1, $"the root object #{_rootId} is not an object");
    }

    private void Apply(NrbfFixup fixup)
    {
        // A fixup with a Value waited for a map and has id 0; otherwise the id is looked up now,
        // and one that never came up is an error.
        var value = fixup.Value ?? Resolve(fixup.Id, fixup.Offset);
        if (fixup.Target is NrbfDictionaryBuilder builder)
        {
            if (value is not NrbfComparerMarker)
            {
                throw Error(fixup.Offset, $"Comparer of {builder.Type.Name} is not the default Int32 comparer");
            }

            return;
        }

        // Swapping the builder for its map is essential. With a builder, StoreMember and
        // StoreElement would add a new fixup to the list that Finish is walking, and the loop
        // would fail.
        if (value is NrbfDictionaryBuilder dictionary)
        {
            value = dictionary.Dictionary;
        }
        else if (value is NrbfPairBuffer or NrbfComparerMarker)
        {
            throw Error(fixup.Offset, $"{Describe(value)} may only belong to a dictionary");
        }

        if (fixup.Member != null)
        {
            StoreMember(fixup.Target, fixup.Member, value, fixup.Offset);
        }
        else
        {
            StoreElement((Array)fixup.Target, fixup.ElementType!, fixup.Index, value, fixup.Offset);
        }
    }

    /// <summary>The object with <paramref name="id"/>; a dangling reference is an error.</summary>
    internal object Resolve(int id, long offset) =>
        Unwrap(_objects.Get(id)) ?? throw Error(offset, $"reference to #{id}, which the stream does not hold");

    /// <summary>
    /// For a builder this is null until Finish has created the map, so Resolve must not be called
    /// before that pass.
    /// </summary>
    internal object? Unwrap(object? value) => value is NrbfDictionaryBuilder builder ? builder.Dictionary : value;

    /// <summary>
    /// Called before the object is created, so a root of the wrong type stops the read before its
    /// members are stored. Without a required root type nothing is checked.
    /// </summary>
    private void CheckRoot(int id, int offset, Type type)
    {
        if (id == _rootId && _rootType != null && !_rootType.IsAssignableFrom(type))
        {
            throw Error(offset, $"the root object is a {(type == typeof(NrbfPairBuffer) ? "pair array" : type.FullName)}, not a {_rootType.FullName}");
        }
    }

    /// <summary>
    /// Ids of 0 or below are passed over without an error, so nothing can refer to them. A positive
    /// id may be entered once.
    /// </summary>
    private void Register(int id, object value, int offset)
    {
        if (id > 0 && !_objects.TryAdd(id, value))
        {
            throw Error(offset, $"object id {id} appears twice");
        }
    }

    /// <summary>
    /// Opens a frame and clears what an earlier record may have left in it. IsArray, Id, Count and
    /// Target are not reset, so the caller must set them.
    /// </summary>
    private Frame Push(int offset)
    {
        if (_depth == MaxDepth)
        {
            throw Error(offset, $"records are nested deeper than {MaxDepth}");
        }

        var frame = _frames[_depth] ??= new Frame();
        frame.Offset = offset;
        frame.Index = 0;
        frame.PairIndex = 0;
        frame.ElementType = null;
        frame.Layout = null;
        _depth++;
        return frame;
    }

    private object ReadPrimitive(NrbfPrimitive primitive)
    {
        switch (primitive)
        {
            case NrbfPrimitive.Boolean:
                return ReadByte() != 0;
            case NrbfPrimitive.Byte:
                return ReadByte();
            case NrbfPrimitive.SByte:
                return (sbyte)ReadByte();
            case NrbfPrimitive.Int32:
                return ReadInt32();
            case NrbfPrimitive.Single:
                return BitConverter.Int32BitsToSingle(ReadInt32());
            default:
                var size = NrbfPrimitives.Size(primitive);
                // AsSpan checks against the array and not against _end, so the room must be tested
                // first.
                Need(size);
                var span = _data.AsSpan(_pos, size);
                _pos += size;
                // The cast to object in the last arm keeps each number in its own type. Without it
                // the arms would share the type double, and an Int64 would come back as a boxed
                // double.
                return primitive switch
                {
                    NrbfPrimitive.Int16 => BinaryPrimitives.ReadInt16LittleEndian(span),
                    NrbfPrimitive.UInt16 => BinaryPrimitives.ReadUInt16LittleEndian(span),
                    NrbfPrimitive.UInt32 => BinaryPrimitives.ReadUInt32LittleEndian(span),
                    NrbfPrimitive.Int64 => BinaryPrimitives.ReadInt64LittleEndian(span),
                    NrbfPrimitive.UInt64 => BinaryPrimitives.ReadUInt64LittleEndian(span),
                    _ => (object)BinaryPrimitives.ReadDoubleLittleEndian(span),
                };
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private byte ReadByte()
    {
        if (_pos >= _end)
        {
            throw Truncated();
        }

        return _data[_pos++];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ReadInt32()
    {
        // Comparing the difference avoids adding to _pos, which could overflow near the largest
        // int.
        if (_end - _pos < 4)
        {
            throw Truncated();
        }

        var value = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(_pos, 4));
        _pos += 4;
        return value;
    }

    private void Need(int bytes)
    {
        if (_end - _pos < bytes)
        {
            throw Truncated();
        }
    }

    /// <summary>
    /// The length comes first, 7 bits per byte with the lowest bits leading, and the top bit says
    /// that another byte follows. The bytes AC 02 give 44 + 2 * 128 = 300.
    /// </summary>
    private string ReadLengthPrefixedString()
    {
        var offset = _pos;
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = ReadByte();
            // The fifth byte may add only bits 28 to 30. This keeps the length from turning
            // negative, and it rules out a sixth byte, as a set top bit exceeds 7 too.
            if (shift == 28 && b > 0x07)
            {
                throw Error(offset, "bad string length prefix (more than 31 bits)");
            }

            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        // Checked before decoding, so a false length neither allocates a string nor reads past the
        // stream.
        if (length > _end - _pos)
        {
            throw Error(offset, $"string of {length} bytes, but only {_end - _pos} bytes are left");
        }

        try
        {
            var value = length == 0 ? string.Empty : s_strictUtf8.GetString(_data, _pos, length);
            _pos += length;
            return value;
        }
        catch (DecoderFallbackException)
        {
            throw Error(offset, "string is not valid UTF-8");
        }
    }

    /// <summary>
    /// Reported at the end of the stream, where the bytes ran out, and not at the record being
    /// read.
    /// </summary>
    private VSerializationException Truncated() => Error(_end, "the stream ends before its end record (truncated)");

    /// <summary>
    /// A known record type is shown by name, an unknown byte by its number.
    /// </summary>
    private static VSerializationException Unexpected(int offset, NrbfRecordType record, string where) =>
        Error(offset, Enum.IsDefined(record) ? $"record {record} is not expected {where}" : $"record type {(byte)record} is not expected {where}");

    private static VSerializationException Error(long offset, string message) => new(offset, message);

    /// <summary>
    /// The state of one open record, either a class or an array. Layout is set for classes and
    /// ElementType for arrays.
    /// </summary>
    private sealed class Frame
    {
        public bool IsArray;
        public int Offset;
        public int Id;
        public NrbfLayout? Layout;
        /// <summary>
        /// The object being filled: the instance itself, an array, a dictionary's builder, the
        /// comparer marker, a pair buffer, or the gathered values of a surrogate. A pair's frame
        /// and its array's frame share one buffer, and IsArray tells them apart.
        /// </summary>
        public object? Target;
        /// <summary>
        /// The slot in the buffer that a pair's frame fills; Index counts the members of the pair
        /// itself.
        /// </summary>
        public int PairIndex;
        public int Index;
        /// <summary>
        /// Members of the layout or elements of the array; the record is complete when Index
        /// reaches it.
        /// </summary>
        public int Count;
        public NrbfType? ElementType;
    }
}
