/*
 * Walks a cursor, _pos, forward over a range of the caller's byte array. Each read compares its
 * size with the bytes left, takes its bytes and moves the cursor past them, so the caller must ask
 * for fields in stream order, with ReadHeader first. Only Peek looks ahead without moving, and
 * nothing moves the cursor back. Failures go through Error, mostly with the offset where the
 * faulty item began.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Velnix;

/// <summary>
/// The bytes of one MS-NRBF stream, read piece by piece: record type bytes, little-endian
/// integers, length-prefixed strings and raw primitive values. Nothing is read past the end of
/// the range; every fault is a <see cref="VSerializationException"/> that names its offset.
/// </summary>
internal sealed class NrbfRecordReader
{
    /// <summary>
    /// Throws DecoderFallbackException on malformed bytes instead of putting in replacement
    /// characters; ReadLengthPrefixedString relies on that to report bad text.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _data;
    /// <summary>
    /// Exclusive, and possibly below _data.Length: a MemoryStream's buffer can have spare capacity
    /// after its content, so bounds are tested against this.
    /// </summary>
    private readonly int _end;
    private int _pos;

    public NrbfRecordReader(byte[] data, int start, int end)
    {
        _data = data;
        _pos = start;
        _end = end;
    }

    /// <summary>
    /// An index into the array, not a count from the start given to the constructor.
    /// </summary>
    public int Position => _pos;

    public int Left => _end - _pos;

    /// <summary>The byte <paramref name="ahead"/> places on, or -1 past the end; nothing is consumed.</summary>
    public int Peek(int ahead = 0) => ahead < _end - _pos ? _data[_pos + ahead] : -1;

    /// <summary>Reads the header record and gives the root object's id.</summary>
    public int ReadHeader()
    {
        var offset = _pos;
        // One record type byte plus four 4-byte integers make 17.
        if (_end - _pos < 17)
        {
            throw Error(offset, "too short for a stream header (17 bytes)");
        }

        if (_data[_pos] != (byte)NrbfRecordType.SerializedStreamHeader)
        {
            throw Error(offset, $"expected a stream header record, found record type {_data[_pos]}");
        }

        _pos++;
        var rootId = ReadInt32();
        // Dropped, but it must be read to bring the cursor to the version numbers.
        _ = ReadInt32();
        var major = ReadInt32();
        var minor = ReadInt32();
        if (major != 1 || minor != 0)
        {
            throw Error(offset, $"format version {major}.{minor} is not 1.0");
        }

        return rootId > 0 ? rootId : throw Error(offset, $"root id {rootId} is not a positive object id");
    }

    /// <summary>
    /// The cast checks nothing, so an unknown byte becomes an undefined enum value, which
    /// Unexpected reports by number.
    /// </summary>
    public NrbfRecordType ReadRecordType() => (NrbfRecordType)ReadByte();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte ReadByte()
    {
        if (_pos >= _end)
        {
            throw Truncated();
        }

        return _data[_pos++];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadInt32()
    {
        // Subtracting keeps the test free of the overflow that _pos + 4 could meet near
        // int.MaxValue.
        if (_end - _pos < 4)
        {
            throw Truncated();
        }

        var value = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(_pos, 4));
        _pos += 4;
        return value;
    }

    /// <summary>A primitive-type byte of a kind a data file may hold.</summary>
    public NrbfPrimitive ReadPrimitiveCode(string member)
    {
        var code = (NrbfPrimitive)ReadByte();
        if (NrbfPrimitives.Size(code) == 0)
        {
            // ReadByte has already passed the code, so its offset is one back.
            throw Error(_pos - 1, $"member '{member}' has primitive type {(byte)code}, which a data file does not hold");
        }

        return code;
    }

    /// <summary>A raw value of <paramref name="primitive"/>, boxed.</summary>
    public object ReadPrimitive(NrbfPrimitive primitive)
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
                // Reinterprets the bits rather than converting the number: 0x3F800000 gives 1.0f.
                return BitConverter.Int32BitsToSingle(ReadInt32());
            default:
                // The kind must have a nonzero size, as ReadPrimitiveCode ensures, because the
                // last arm below takes whatever is left as a Double.
                var size = NrbfPrimitives.Size(primitive);
                if (_end - _pos < size)
                {
                    throw Truncated();
                }

                var span = _data.AsSpan(_pos, size);
                _pos += size;
                // The cast to object in the last arm sets the type of the whole switch; without it
                // every arm would widen to double, and a long would come back boxed as a double.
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

    /// <summary>UTF-8 bytes after a 7-bit length prefix of at most 31 bits; the length is checked against the bytes left first.</summary>
    public string ReadLengthPrefixedString()
    {
        var offset = _pos;
        var length = 0;
        // Seven bits per byte, lowest group first, with the high bit meaning more follow: 0xAC
        // 0x02 gives 0x2C + (2 << 7) = 300.
        for (var shift = 0; ; shift += 7)
        {
            var b = ReadByte();
            // The fifth byte has room for three bits. A larger value would reach the sign bit or
            // ask for a sixth byte, so this also bounds the loop and keeps length non-negative.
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

        // Tested before decoding, so a false length cannot cause a huge allocation.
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
    /// Reports the end of the range, where the data ran out, not the start of the unfinished field.
    /// </summary>
    public VSerializationException Truncated() => Error(_end, "the stream ends before its end record (truncated)");

    public static VSerializationException Unexpected(int offset, NrbfRecordType record, string where) =>
        Error(offset, Enum.IsDefined(record) ? $"record {record} is not expected {where}" : $"record type {(byte)record} is not expected {where}");

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it serve in throw expressions.
    /// </summary>
    public static VSerializationException Error(long offset, string message) => new(offset, message);
}
