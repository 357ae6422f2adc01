using System.Text;

namespace Wordvale.SchoolServer.Admin;

/// <summary>
/// Reads the text of a class list saved by whatever spreadsheet a school has: UTF-8 (with or
/// without a byte-order mark), UTF-16 (Excel's "Unicode text"), or the Korean Windows code page
/// 949 (a plain "CSV" from a Korean Excel). Bytes that fit none of them are refused with the line
/// where they stop fitting, never read as garbled names.
/// </summary>
public static class ClassListText
{
    private const int KoreanCodePage = 949;
    private const int ChunkBytes = 4096;

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly Encoding StrictUtf16Le = new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);
    private static readonly Encoding StrictUtf16Be = new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true);

    /// <summary>The decoded text and the name of the encoding it was in.</summary>
    public static (string Text, string EncodingName) Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            return (Strict(bytes[3..], StrictUtf8, "UTF-8"), "UTF-8");
        }

        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
        {
            return (Strict(bytes[2..], StrictUtf16Le, "UTF-16"), "UTF-16");
        }

        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            return (Strict(bytes[2..], StrictUtf16Be, "UTF-16"), "UTF-16");
        }

        // UTF-16 without a mark: the header row is ASCII, so every other byte is zero.
        if (bytes.Length >= 4 && bytes[0] != 0 && bytes[1] == 0 && bytes[2] != 0 && bytes[3] == 0)
        {
            return (Strict(bytes, StrictUtf16Le, "UTF-16"), "UTF-16");
        }

        if (bytes.Length >= 4 && bytes[0] == 0 && bytes[1] != 0 && bytes[2] == 0 && bytes[3] != 0)
        {
            return (Strict(bytes, StrictUtf16Be, "UTF-16"), "UTF-16");
        }

        var utf8Line = FailingLine(bytes, StrictUtf8);
        if (utf8Line is null)
        {
            return (Strict(bytes, StrictUtf8, "UTF-8"), "UTF-8");
        }

        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var korean = Encoding.GetEncoding(KoreanCodePage, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        var koreanLine = FailingLine(bytes, korean);
        if (koreanLine is null)
        {
            return (Strict(bytes, korean, "code page 949"), "code page 949 (Korean Windows)");
        }

        // The line that the nearer fit reaches is the one to look at: the break is most likely there.
        throw new AdminException(
            $"Line {Math.Max(utf8Line.Value, koreanLine.Value)} is not text in UTF-8, UTF-16 or the Korean Windows code page (949): "
            + "a byte there fits none of them. Save the list again as \"CSV UTF-8\" (or as .xlsx) and import it once more.");
    }

    private static string Strict(ReadOnlySpan<byte> bytes, Encoding encoding, string name)
    {
        string text;
        try
        {
            text = encoding.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new AdminException($"Line {FailingLine(bytes, encoding) ?? 1} is not valid {name} text; save the list again as \"CSV UTF-8\" and import it once more.");
        }

        // A zero character is never part of a name: it means the file is not the text it seemed.
        var zero = text.IndexOf('\0', StringComparison.Ordinal);
        if (zero >= 0)
        {
            throw new AdminException($"Line {1 + text.AsSpan(0, zero).Count('\n')} holds a zero character: the file is not a {name} text list.");
        }

        return text;
    }

    /// <summary>The 1-based line of the first byte the encoding cannot read, or none when it reads all.</summary>
    private static int? FailingLine(ReadOnlySpan<byte> bytes, Encoding encoding)
    {
        var decoder = encoding.GetDecoder();
        var chars = new char[encoding.GetMaxCharCount(ChunkBytes)];
        for (var offset = 0; offset < bytes.Length; offset += ChunkBytes)
        {
            var count = Math.Min(ChunkBytes, bytes.Length - offset);
            try
            {
                decoder.GetChars(bytes.Slice(offset, count), chars, flush: offset + count == bytes.Length);
            }
            catch (DecoderFallbackException e)
            {
                // Index counts from the chunk; a negative one points into bytes the decoder held back.
                var at = Math.Clamp(offset + e.Index, 0, bytes.Length);
                var lenient = (Encoding)encoding.Clone();
                lenient.DecoderFallback = DecoderFallback.ReplacementFallback;
                return 1 + lenient.GetString(bytes[..at]).AsSpan().Count('\n');
            }
        }

        return null;
    }
}
