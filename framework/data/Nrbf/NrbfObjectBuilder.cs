/*
 * Holds what is known so far of one object graph and puts each value in its place. The decoder
 * opens frames with BeginClass or BeginArray, fills them through Deliver or Reference, and closes
 * them with Complete, which hands the result to the frame below. A frame's Index is the next place
 * to fill, and each store or deferral moves it on by one. Maps, pair arrays and comparers are kept
 * as helper objects, which are swapped for the real map or refused when stored in a field. Finish
 * comes last: it creates the maps empty, applies the fixups, then fills the maps.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Velnix;

/// <summary>
/// Builds the objects of one stream as its records are read: objects by id, the open records on
/// an explicit stack of bounded depth (never recursion), and references to fill in once every
/// id is known. Maps are built from their pairs after the end record, when their values are.
/// Every value is checked against the place it is stored in.
/// </summary>
internal sealed class NrbfObjectBuilder
{
    // How deep records may nest; documented with the word file's format, and pinned by a test.
    private const int MaxDepth = 32;

    // Item slots granted beyond one per byte of the stream, for small arrays of nulls.
    private const int ItemAllowance = 65536;

    private readonly NrbfObjectTable _objects;
    /// <summary>
    /// Two kinds of entry: one with an Id still to be looked up, and one with Id 0 and a dictionary
    /// builder in Value, whose map does not exist yet.
    /// </summary>
    private readonly List<NrbfFixup> _fixups = [];
    private readonly List<NrbfDictionaryBuilder> _dictionaries = [];
    /// <summary>
    /// Slots are made on first use and used again, so a frame must not be kept after Complete: the
    /// next Push at that depth overwrites it.
    /// </summary>
    private readonly NrbfFrame[] _frames = new NrbfFrame[MaxDepth];
    private readonly int _streamLength;
    private readonly int _rootId;
    private readonly Type? _rootType;
    private readonly StreamingContext _context;
    private long _itemBudget;
    private int _depth;

    public NrbfObjectBuilder(int streamLength, int rootId, Type? rootType, StreamingContext context)
    {
        _objects = new NrbfObjectTable(streamLength);
        _streamLength = streamLength;
        // The cast keeps the sum from overflowing an int for a stream near 2 GB. A stream of 1,000
        // bytes gets 66,536 slots.
        _itemBudget = (long)streamLength + ItemAllowance;
        _rootId = rootId;
        _rootType = rootType;
        _context = context;
    }

    /// <summary>The innermost open record, or null at the top level.</summary>
    public NrbfFrame? Top => _depth > 0 ? _frames[_depth - 1] : null;

    public void Register(int id, object value, int offset)
    {
        // Ids of 0 or below are skipped without an error, so no reference can find such a value by
        // id; a positive id used twice is refused.
        if (id > 0 && !_objects.TryAdd(id, value))
        {
            throw NrbfRecordReader.Error(offset, $"object id {id} appears twice");
        }
    }

    /// <summary>Refuses a root of the wrong type as soon as its record starts.</summary>
    public void CheckRoot(int id, int offset, Type type)
    {
        // A derived type passes, a null root type turns the check off, and an id other than the
        // root's is let through.
        if (id == _rootId && _rootType != null && !_rootType.IsAssignableFrom(type))
        {
            throw NrbfRecordReader.Error(offset, $"the root object is a {(type == typeof(NrbfPairBuffer) ? "pair array" : type.FullName)}, not a {_rootType.FullName}");
        }
    }

    /// <summary>A new object of a class layout's type, registered under <paramref name="id"/>.</summary>
    public object NewObject(NrbfLayout layout, int id, int offset)
    {
        var contract = layout.Type.Contract!;
        if (contract.IsAbstract)
        {
            throw NrbfRecordReader.Error(offset, $"class {contract.FullName} is abstract and cannot be stored");
        }

        var target = contract.Create();
        // Registered before any member is read, so that cycles work: if object #3 has a member
        // that refers to #3, the reference finds it at once.
        Register(id, target, offset);
        return target;
    }

    /// <summary>Opens a class record whose members follow; <paramref name="parent"/> is the record it stands in.</summary>
    public void BeginClass(NrbfLayout layout, int id, int offset, NrbfFrame? parent)
    {
        var frame = Push(offset);
        frame.IsArray = false;
        frame.Layout = layout;
        frame.Id = id;
        frame.Count = layout.Names.Length;
        switch (layout.Type.Kind)
        {
            case NrbfKind.Class:
                frame.Target = NewObject(layout, id, offset);
                break;
            case NrbfKind.Dictionary:
                // The builder takes the map's id, so references met while reading get the builder,
                // and the map itself replaces it once Finish has made it.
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
                    throw NrbfRecordReader.Error(offset, $"a {layout.Type.Name} may only stand in place in its dictionary's pair array");
                }

                // The pair writes straight into the buffer of the array around it, whose Index is
                // still at this pair; the pair's own id is not registered.
                frame.Target = buffer;
                frame.PairIndex = parent.Index;
                break;
            case NrbfKind.Surrogate:
                // The object exists only after the surrogate has run, so Complete registers the
                // id, not this method. Just raw primitives can fill the slots, as Deliver and
                // Defer refuse a record here.
                frame.Target = new object?[layout.Names.Length];
                break;
            default:
                throw NrbfRecordReader.Error(offset, $"{layout.Type.Name} is not a class");
        }
    }

    /// <summary>Opens an array record whose items follow.</summary>
    public void BeginArray(NrbfArrayHeader header, int offset)
    {
        var (id, length, elementType, _) = header;

        // Runs of nulls let a few bytes stand for many items, so each array's own check is not enough:
        // all arrays together may claim no more item slots than the stream has bytes, plus a small allowance.
        _itemBudget -= length;
        // Slots used are not given back. With a stream of 100,000 bytes the budget is 165,536: two
        // arrays of 60,000 leave 45,536, and a third is refused though it might pass its own
        // check. Arrays of raw primitives do not count, since their elements take bytes of their
        // own.
        if (_itemBudget < 0)
        {
            throw NrbfRecordReader.Error(offset, $"array #{id} claims {length} elements; with the arrays before it, more than a stream of {_streamLength} bytes may hold");
        }

        CheckRoot(id, offset, elementType.Kind == NrbfKind.Pair ? typeof(NrbfPairBuffer) : elementType.ClrType.MakeArrayType());
        object target = elementType.Kind == NrbfKind.Pair
            ? new NrbfPairBuffer(elementType, length, offset)
            : Array.CreateInstance(elementType.ClrType, length);
        var frame = Push(offset);
        frame.IsArray = true;
        frame.Id = id;
        frame.Count = length;
        frame.ElementType = elementType;
        frame.Target = target;
        Register(id, target, offset);
    }

    /// <summary>A complete array of raw primitives: registered and handed to the record it stands in.</summary>
    public void AddArray(Array array, int id, int offset)
    {
        Register(id, array, offset);
        DeliverToParent(array, offset);
    }

    /// <summary>The innermost record is done: hand its value to the member or element it stands for.</summary>
    public void Complete()
    {
        // The frame leaves the stack first, so that DeliverToParent sees the record around it as
        // the top.
        var frame = _frames[--_depth];
        object? value = frame.Target;
        if (frame.Layout?.Type.Kind == NrbfKind.Surrogate)
        {
            value = RebuildSurrogate(frame);
            if (frame.Id > 0)
            {
                Register(frame.Id, value, frame.Offset);
            }
        }

        DeliverToParent(value, frame.Offset);
    }

    /// <summary>A value completed at <paramref name="offset"/> goes to the open record around it, if any.</summary>
    public void DeliverToParent(object? value, int offset)
    {
        if (_depth > 0)
        {
            var parent = _frames[_depth - 1];
            // The IsArray test matters because a pair's own frame has the same buffer as its
            // Target. There, an object read as the pair's value must go through Deliver to be
            // stored.
            if (parent.Target is NrbfPairBuffer && parent.IsArray)
            {
                // A pair fills its buffer slot itself.
                parent.Index++;
            }
            else
            {
                Deliver(parent, value, offset);
            }
        }
    }

    /// <summary>A referenced object goes in at once when known; otherwise the place waits for the end.</summary>
    public void Reference(NrbfFrame frame, int id, int offset)
    {
        // Class objects and arrays still being read count as known, since they are registered when
        // their record starts. Both branches move Index by one.
        if (_objects.Get(id) is { } known)
        {
            Deliver(frame, known, offset);
        }
        else
        {
            Defer(frame, id, offset);
        }
    }

    /// <summary>Stores <paramref name="value"/> in the frame's next member or element.</summary>
    public void Deliver(NrbfFrame frame, object? value, int offset)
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
                    // A dictionary builder passes here if the type of its map fits; Fill swaps in
                    // the map later through Unwrap.
                    CheckValue(value, layout.Type.Element!, offset, "the value of a pair");
                    buffer.SetValue(frame.PairIndex, value);
                    break;
                case NrbfKind.Dictionary:
                    StoreDictionaryMember((NrbfDictionaryBuilder)frame.Target!, layout.Names[index], value, 0, offset);
                    break;
                default:
                    throw NrbfRecordReader.Error(offset, $"{layout.Type.Name} has no member that holds a record");
            }
        }

        frame.Index++;
    }

    /// <summary>A reference read straight into a member of an object that has no open record.</summary>
    public void ReferenceMember(object target, NrbfMember member, int index, int id, int offset)
    {
        if (_objects.Get(id) is { } known)
        {
            StoreMember(target, member, known, offset);
        }
        else
        {
            _fixups.Add(new NrbfFixup(id, offset, target, index, member, null));
        }
    }

    /// <summary>A pair's value read straight into its buffer slot.</summary>
    public void ReferencePairValue(NrbfPairBuffer pairs, int index, int id, int offset)
    {
        if (_objects.Get(id) is { } known)
        {
            CheckValue(known, pairs.PairType.Element!, offset, "the value of a pair");
            pairs.SetValue(index, known);
        }
        else
        {
            // The id waits in the buffer rather than in _fixups, and Fill looks it up and checks
            // its type; an id of 0 there means no reference.
            pairs.ValueIds[index] = id;
        }
    }

    public void StoreMember(object target, NrbfMember member, object? value, int offset)
    {
        if (value is NrbfDictionaryBuilder builder)
        {
            // The map is built after the end record; the field gets it then.
            _fixups.Add(new NrbfFixup(0, offset, target, 0, member, null) { Value = builder });
            return;
        }

        if (value is NrbfPairBuffer or NrbfComparerMarker)
        {
            throw NrbfRecordReader.Error(offset, $"member '{member.Name}' of {member.Field.DeclaringType!.FullName} cannot hold {Describe(value)}");
        }

        // A null fits a field of a reference type but not one of a value type; any other value
        // must be of the field's type, derive from it or implement it.
        if (value == null ? member.FieldType.IsValueType : !member.FieldType.IsInstanceOfType(value))
        {
            throw NrbfRecordReader.Error(offset, $"member '{member.Name}' of {member.Field.DeclaringType!.FullName} is a {member.FieldType.Name}, not {Describe(value)}");
        }

        member.SetObject!(target, value);
    }

    /// <summary>After the end record: every id is known, so maps are built and references filled in.</summary>
    public object Finish(int offset)
    {
        if (_depth != 0)
        {
            throw NrbfRecordReader.Error(offset, "end record inside an unfinished record");
        }

        // All maps are created before anything is stored, because a fixup or a pair's value needs
        // the map object itself, filled or not. PairsId is set when the pair array was not yet
        // known as the dictionary record named it.
        foreach (var builder in _dictionaries)
        {
            if (builder.PairsId != 0)
            {
                var pairs = _objects.Get(builder.PairsId) ?? throw NrbfRecordReader.Error(builder.Offset, $"KeyValuePairs refers to #{builder.PairsId}, which the stream does not hold");
                if (pairs is not NrbfPairBuffer buffer || buffer.PairType.Element != builder.Type.Element)
                {
                    throw NrbfRecordReader.Error(builder.Offset, $"KeyValuePairs of {builder.Type.Name} is {Describe(pairs)}, not an array of its pairs");
                }

                builder.Pairs = buffer;
            }

            builder.Dictionary = builder.Type.DictionaryOps!.Create(builder.Pairs?.Keys.Length ?? 0);
        }

        foreach (var fixup in _fixups)
        {
            Apply(fixup);
        }

        // Filling needs a pass of its own, since a map's value may be another map further down the
        // list: it exists by now, even if it is still empty. Keys are Int32, so a value filled
        // later cannot upset the hashing.
        foreach (var builder in _dictionaries)
        {
            if (builder.Pairs != null && !builder.Type.DictionaryOps!.Fill(builder.Dictionary!, builder.Pairs, this, out var index, out var duplicate))
            {
                throw NrbfRecordReader.Error(builder.Pairs.Offset, duplicate
                    ? $"key {builder.Pairs.Keys[index]} appears twice in {builder.Type.Name}"
                    : $"the value of pair {index} of {builder.Type.Name} is not a {builder.Type.Element!.Name}");
            }
        }

        var root = _objects.Get(_rootId) ?? throw NrbfRecordReader.Error(offset, $"the root object #{_rootId} is not in the stream");
        return Unwrap(root) ?? throw NrbfRecordReader.Error(offset, $"the root object #{_rootId} is not an object");
    }

    /// <summary>The object with <paramref name="id"/>; a dangling reference is an error.</summary>
    public object Resolve(int id, long offset) =>
        Unwrap(_objects.Get(id)) ?? throw NrbfRecordReader.Error(offset, $"reference to #{id}, which the stream does not hold");

    /// <summary>
    /// Gives null for a builder whose map is not made yet, so the result has meaning only after the
    /// first pass in Finish.
    /// </summary>
    public static object? Unwrap(object? value) => value is NrbfDictionaryBuilder builder ? builder.Dictionary : value;

    private NrbfFrame Push(int offset)
    {
        // With 32 records open the next one is refused. Flat classes, inline pairs and arrays of
        // raw primitives open no frame and so do not count.
        if (_depth == MaxDepth)
        {
            throw NrbfRecordReader.Error(offset, $"records are nested deeper than {MaxDepth}");
        }

        var frame = _frames[_depth] ??= new NrbfFrame();
        // A used frame still has its last record's values. IsArray, Id, Count and Target are not
        // reset here, so each caller must set them before Run looks at the frame.
        frame.Offset = offset;
        frame.Index = 0;
        frame.PairIndex = 0;
        frame.ElementType = null;
        frame.Layout = null;
        _depth++;
        return frame;
    }

    private void Defer(NrbfFrame frame, int id, int offset)
    {
        if (frame.IsArray)
        {
            // Target and Index are copied out because the frame may serve other records before
            // Finish; the element type goes along for the check, which is put off too.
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
                    throw NrbfRecordReader.Error(offset, $"{layout.Type.Name} has no member that holds a reference");
            }
        }

        frame.Index++;
    }

    private object RebuildSurrogate(NrbfFrame frame)
    {
        var layout = frame.Layout!;
        var type = layout.Type;
        var values = (object?[])frame.Target!;
        try
        {
            var info = new SerializationInfo(type.ClrType, new FormatterConverter());
            for (var i = 0; i < values.Length; i++)
            {
                // AddValue throws on a name given twice; the catch below turns that into an error
                // with this record's offset.
                info.AddValue(layout.Names[i], values[i]);
            }

            // No constructor runs for the blank object. What counts is the object SetObjectData
            // returns, which must be of exactly the declared type: a derived one is refused.
            var rebuilt = type.Surrogate!.SetObjectData(RuntimeHelpers.GetUninitializedObject(type.ClrType), info, _context, null!);
            if (rebuilt == null || rebuilt.GetType() != type.ClrType)
            {
                throw NrbfRecordReader.Error(frame.Offset, $"the surrogate for {type.Name} gave {rebuilt?.GetType().FullName ?? "null"}");
            }

            return rebuilt;
        }
        catch (Exception e) when (e is not VSerializationException)
        {
            throw new VSerializationException(frame.Offset, $"{type.Name} could not be rebuilt from its members: {e.Message}", e);
        }
    }

    private void StoreDictionaryMember(NrbfDictionaryBuilder builder, string member, object? value, int pendingId, int offset)
    {
        if (member == "KeyValuePairs")
        {
            // An id still unknown is kept for Finish, which also checks that it names an array of
            // the right pairs. A null for the pairs is accepted and gives an empty map.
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
                throw NrbfRecordReader.Error(offset, $"KeyValuePairs of {builder.Type.Name} is not an array of its pairs");
            }
        }
        else if (pendingId != 0)
        {
            // The builder itself is the target: Apply stores nothing for it and just checks that
            // the object is the comparer marker.
            _fixups.Add(new NrbfFixup(pendingId, offset, builder, 0, null, null));
        }
        else if (value is not NrbfComparerMarker)
        {
            throw NrbfRecordReader.Error(offset, $"Comparer of {builder.Type.Name} is not the default Int32 comparer");
        }
    }

    private void StoreElement(Array array, NrbfType elementType, int index, object? value, int offset)
    {
        if (value is NrbfDictionaryBuilder builder)
        {
            _fixups.Add(new NrbfFixup(0, offset, array, index, null, elementType) { Value = builder });
            return;
        }

        if (!Fits(value, elementType))
        {
            throw Misfit(value, elementType, offset, $"element {index} of an array of {elementType.Name}");
        }

        if (value == null)
        {
            if (elementType.ClrType.IsValueType)
            {
                throw NrbfRecordReader.Error(offset, $"element {index} of an array of {elementType.Name} cannot be null");
            }

            return;
        }

        if (elementType.ClrType.IsValueType)
        {
            array.SetValue(value, index);
        }
        else
        {
            // Array covariance lets an array of a reference type be seen as object?[]; for value
            // types this would misread memory, so the branch above must stay first.
            Unsafe.As<object?[]>(array)[index] = value;
        }
    }

    private void Apply(NrbfFixup fixup)
    {
        var value = fixup.Value ?? Resolve(fixup.Id, fixup.Offset);
        if (fixup.Target is NrbfDictionaryBuilder builder)
        {
            if (value is not NrbfComparerMarker)
            {
                throw NrbfRecordReader.Error(fixup.Offset, $"Comparer of {builder.Type.Name} is not the default Int32 comparer");
            }

            return;
        }

        if (value is NrbfDictionaryBuilder dictionary)
        {
            // The map must be taken out before storing: StoreMember and StoreElement would add a
            // new fixup for a builder, and changing _fixups while Finish walks it throws.
            value = dictionary.Dictionary;
        }
        else if (value is NrbfPairBuffer or NrbfComparerMarker)
        {
            throw NrbfRecordReader.Error(fixup.Offset, $"{Describe(value)} may only belong to a dictionary");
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

    private static void CheckValue(object? value, NrbfType expected, int offset, string what)
    {
        if (!Fits(value, expected))
        {
            throw Misfit(value, expected, offset, what);
        }
    }

    /// <summary>
    /// Null fits every type here; StoreElement refuses it for value types itself. A builder is
    /// judged by its map's type, as the map may not exist yet.
    /// </summary>
    private static bool Fits(object? value, NrbfType expected) =>
        value == null
        || (value is NrbfDictionaryBuilder builder ? expected.ClrType.IsAssignableFrom(builder.Type.ClrType) : expected.ClrType.IsInstanceOfType(value));

    private static VSerializationException Misfit(object? value, NrbfType expected, int offset, string what) =>
        NrbfRecordReader.Error(offset, $"{what} must be a {expected.Name}, not {Describe(value)}");

    private static string Describe(object? value) => value switch
    {
        null => "null",
        NrbfDictionaryBuilder b => b.Type.Name,
        NrbfPairBuffer => "a pair array",
        NrbfComparerMarker => "a comparer",
        _ => value.GetType().FullName!,
    };
}
