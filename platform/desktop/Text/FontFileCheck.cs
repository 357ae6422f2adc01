using System.Buffers.Binary;

namespace Wordvale.Desktop.Text;

/// <summary>
/// Checks that bytes are a TrueType or OpenType font (or the first font of a collection) whose
/// table directory lies inside the file and names the tables a rasteriser needs. The rasteriser
/// reads the file through raw pointers, so a file that is something else or is cut short would
/// read past its end and take the process down instead of throwing.
/// </summary>
internal static class FontFileCheck
{
    private const uint TrueType = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint OpenTypeCff = 0x4F54544F; // "OTTO"
    private const uint Collection = 0x74746366; // "ttcf"
    private const int DirectorySize = 12;
    private const int RecordSize = 16;

    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>Why the bytes are no usable font, or null when they are one.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < DirectorySize)
        {
            return "the file is too short to be a font";
        }
        var start = 0L;
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == Collection)
        {
            if (data.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) == 0)
            {
                return "the font collection holds no fonts";
            }
            start = BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
            if (start + DirectorySize > data.Length)
            {
                return "the file is cut short";
            }
            tag = BinaryPrimitives.ReadUInt32BigEndian(data[(int)start..]);
        }
        if (tag is not (TrueType or AppleTrueType or OpenTypeCff))
        {
            return "the file is not a TrueType or OpenType font";
        }
        var count = BinaryPrimitives.ReadUInt16BigEndian(data[(int)(start + 4)..]);
        var records = start + DirectorySize;
        if (records + (long)count * RecordSize > data.Length)
        {
            return "the file is cut short";
        }
        Span<bool> found = stackalloc bool[Required.Length + 3];
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice((int)(records + i * RecordSize), RecordSize);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)offset + length > data.Length)
            {
                return "the file is cut short";
            }
            var name = record[..4];
            for (var r = 0; r < Required.Length; r++)
            {
                found[r] |= Is(name, Required[r]);
            }
            found[^3] |= Is(name, "glyf");
            found[^2] |= Is(name, "loca");
            found[^1] |= Is(name, "CFF ");
        }
        for (var r = 0; r < Required.Length; r++)
        {
            if (!found[r])
            {
                return $"the font has no '{Required[r]}' table";
            }
        }
        return found[^3] && found[^2] || found[^1] ? null : "the font has no glyph outlines";
    }

    private static bool Is(ReadOnlySpan<byte> tag, string name) =>
        tag[0] == name[0] && tag[1] == name[1] && tag[2] == name[2] && tag[3] == name[3];
}
