/*
 * Builds the starting inputs and the dictionary words for the four fuzz targets in memory, without
 * reading sample files. The seed writer in Program asks For for name and byte pairs, which it
 * saves as files, and Dictionary for the tokens beside them. Each seed must follow the layout its
 * target in Targets takes apart: templates are joined by zero bytes, and a client input starts
 * with a byte that picks the handler. Jpeg assembles its images marker by marker, with Scan
 * building on Segment, while the PNG seeds come from PngEncoder.
 */
using System.Text;

namespace Wordvale.InputFuzz;

/// <summary>Each target's starting corpus, generated: small valid inputs of each shape its reader meets.</summary>
internal static class Seeds
{
    /// <summary>
    /// The builders are iterators, so a seed is made only when the caller enumerates, but an
    /// unknown target throws at the call itself. Names become file names in one folder, so within a
    /// target a repeated name would overwrite the earlier seed.
    /// </summary>
    public static IEnumerable<(string Name, byte[] Bytes)> For(string target) => target switch
    {
        "templates" => Templates(),
        "images" => Images(),
        "settings" => Settings(),
        "client" => Client(),
        _ => throw new ArgumentException($"no target '{target}'", nameof(target)),
    };

    /// <summary>afl's dictionary for the target: the words of its format, which random edits would seldom spell.</summary>
    public static IEnumerable<string> Dictionary(string target) => target switch
    {
        "templates" => [.. Json, "template", "overrides", "children", "components", "type", "ref", "name", "active", "layer", "tag", "position", "rotation", "scale", "rect",
            "enabled", "sizeDelta", "anchorMin", "pivot", "Wordvale.Engine.UI.Dropdown", "Wordvale.Engine.UI.Button", "Options", "OnClick", "target", "component", "method", "argument",
            @"\x00", .. Enumerable.Range(0, Targets.MaxFiles).Select(i => $"t{i}")],
        "images" => ["IHDR", "IDAT", "IEND", "PLTE", "tRNS", @"\x89PNG\x0d\x0a\x1a\x0a", @"\xff\xd8", @"\xff\xc0", @"\xff\xc2", @"\xff\xc4", @"\xff\xda", @"\xff\xdb", @"\xff\xdd", @"\xff\xd9", @"\xff\xe0", @"\xff\xff"],
        "settings" => [.. Json, "server", "url", "password", "token", "volume", "fullScreen", "webMaxBodyMiB"],
        "client" => [.. Json, "code", "error", "data", "uuid", "userNo", "isGuest", "startTime", "endTime", "lastGrade", "lastStage", "lastLevel", "progDetailContent",
            "words", "path", "key", "fields", "game/over", "grade1", "stage1", "-2", "0123456789abcdef"],
        _ => throw new ArgumentException($"no target '{target}'", nameof(target)),
    };

    private static readonly string[] Json = ["{", "}", "[", "]", ":", ",", @"\""", "null", "true", "false", "1e38", "-1", @"\\uD800", @"\\uDC00", @"\\u0000", "//", "/*", "*/"];

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Position decides the name: the target cuts at the zero bytes and saves the pieces as t0, t1
    /// and so on, then loads t0. Arguments past Targets.MaxFiles would stay joined in the last
    /// file.
    /// </summary>
    private static byte[] Files(params string[] files) => Utf8(string.Join('\0', files));

    /// <summary>
    /// References such as "t1" must match the order of the arguments to Files. In "fan", with eight
    /// files, t0 would expand to 3^7 = 2187 copies of t7.
    /// </summary>
    private static IEnumerable<(string, byte[])> Templates()
    {
        const string Lists = """{ "type": "Wordvale.Engine.UI.Dropdown", "Options": ["apple", "pear", "plum"] }""";
        // t0 places t1 twice and t1 places t2, so t2 is reached twice. The override keys Box and
        // Button match names inside t2 and must change together with them.
        yield return ("nested", Files(
            $$"""{ "name": "Root", "layer": 3, "position": [1, 2], "components": [ {{Lists}} ], "children": [ { "template": "t1", "name": "A" }, { "template": "t1" } ] }""",
            """{ "name": "Mid", "children": [ { "name": "Leaf", "template": "t2", "overrides": { ".": { "active": false }, "Box": { "components": { "Button": { "enabled": false } } } } } ] }""",
            """{ "name": "End", "children": [ { "name": "Box", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Wordvale.Engine.UI.Button" } ] } ] }"""));
        // Each file holding the next three times: the budget, not the files, stops it.
        yield return ("fan", Files([.. Enumerable.Range(0, Targets.MaxFiles).Select(i => i == Targets.MaxFiles - 1
            ? $$"""{ "components": [ {{Lists}} ] }"""
            : $$"""{ "children": [ { "template": "t{{i + 1}}" }, { "template": "t{{i + 1}}" }, { "template": "t{{i + 1}}" } ] }""")]));
        // Here the root itself is built on another template, where "nested" puts the references on
        // children.
        yield return ("variant", Files(
            """{ "template": "t1", "name": "V", "overrides": { "Kid": { "tag": "x", "children": [ { "name": "Added" } ] } } }""",
            """{ "name": "Base", "children": [ { "name": "Kid", "components": [ { "type": "Wordvale.Engine.UI.Button", "OnClick": [ { "target": "Kid", "component": "Button", "method": "Click" } ] } ] } ] }"""));
        // t0 and t1 hold each other, so following the references alone would never end.
        yield return ("cycle", Files("""{ "children": [ { "template": "t1" } ] }""", """{ "children": [ { "template": "t0" } ] }"""));
        yield return ("comments", Files("\uFEFF// a comment\n{ \"name\": \"C\", /* here */ \"children\": [ { \"name\": \"D\", \"scale\": [2, 2] } ] }"));
    }

    private static IEnumerable<(string, byte[])> Images()
    {
        foreach (var (w, h) in new[] { (1, 1), (7, 5), (16, 16) })
        {
            var rgba = new byte[w * h * 4];
            for (var i = 0; i < rgba.Length; i++)
            {
                // Alpha varies along with the colours. The values stay below 251 and wrap: byte 6
                // is 222, byte 7 is 259 % 251 = 8.
                rgba[i] = (byte)(i * 37 % 251);
            }
            yield return ($"png-{w}x{h}", PngEncoder.Encode(rgba, w, h));
        }
        yield return ("jpeg-baseline-8x8", Jpeg.Grey(8, 8, progressive: false));
        yield return ("jpeg-baseline-24x16", Jpeg.Grey(24, 16, progressive: false));
        yield return ("jpeg-progressive-16x16", Jpeg.Grey(16, 16, progressive: true));
    }

    private static IEnumerable<(string, byte[])> Settings()
    {
        yield return ("flat", Utf8("""{ "server": { "url": "http://127.0.0.1:8080" }, "volume": 0.5, "fullScreen": true, "grade": 3 }"""));
        // Covers a byte order mark, a line comment, JSON escapes inside a string and a comma after
        // the last member.
        yield return ("nested", Utf8("\uFEFF// kept by the teacher\n{ \"a\": { \"b\": { \"c\": \"\\u00e9\\n\" } }, \"list\": [1, 2], \"none\": null, }"));
        yield return ("secret", Utf8("""{ "school": { "password": "x", "token": "y" }, "name": "\uD55C" }"""));
    }

    private static IEnumerable<(string, byte[])> Client()
    {
        // The target takes the first byte modulo 6, so 0 to 5 name the handlers directly. Its top
        // bit marks a guest login, which these seeds leave clear; 0x84 (132) would pick the login
        // with it set.
        byte[] Reply(int handler, string text) => [(byte)handler, .. Utf8(text)];
        yield return ("login", Reply(0, """{"code":1,"error":"","data":{"uuid":"5f0c2a9e7b31d846"}}"""));
        yield return ("login-refused", Reply(0, """{"code":-1,"error":"wrong password"}"""));
        yield return ("user", Reply(1, """{"code":1,"error":"","data":{"userNo":"12","uuid":"0123456789abcdef","isGuest":false,"name":"Kim"},"startTime":"22:00","endTime":"06:00","lastGrade":2,"lastStage":3,"lastLevel":4}"""));
        yield return ("sent", Reply(2, """{"code":1,"error":""}"""));
        // progDetailContent is a string that itself holds JSON, hence the escaped quotes.
        yield return ("stars", Reply(3, """{"code":1,"error":"","data":{"progDetailContent":"{\"grade2\":{\"stage3\":[0,2,0,0,0]}}"}}"""));
        yield return ("due", Reply(4, """{"code":1,"error":"","data":{"words":["apple","pear"]}}"""));
        // Of the three items, the second lacks a key and the last has neither key nor fields.
        yield return ("outbox", Reply(5, """[{"path":"game/over","key":"k1","fields":[["gameNo","1"],["time","30"]]},{"path":"game/star","fields":[["a","b"]]},{"path":"bad path"}]"""));
    }
}

/// <summary>
/// The smallest JPEGs a decoder must take: grey, every block flat, one Huffman code each for "no
/// difference" and "end of block". The progressive form has a DC scan and two AC scans.
/// </summary>
internal static class Jpeg
{
    public static byte[] Grey(int width, int height, bool progressive)
    {
        // Sizes round up to whole 8x8 blocks: 24x16 gives 3 * 2 = 6.
        var blocks = ((width + 7) / 8) * ((height + 7) / 8);
        var file = new List<byte> { 0xFF, 0xD8 };
        Segment(file, 0xDB, [0, .. Enumerable.Repeat((byte)1, 64)]);
        // Height comes before width, each as two bytes with the high one first. The marker chooses
        // progressive (C2) or baseline (C0) and must agree with the scans below.
        Segment(file, progressive ? (byte)0xC2 : (byte)0xC0, [8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);
        // One code of one bit in each table: symbol 0 (DC: no difference; AC: end of block).
        byte[] oneCode = [1, .. new byte[15], 0];
        // The first byte of the body gives the table's class and number: 0x00 is DC table 0, 0x10
        // is AC table 0. Both must precede the scans that use them.
        Segment(file, 0xC4, [0x00, .. oneCode]);
        Segment(file, 0xC4, [0x10, .. oneCode]);
        if (progressive)
        {
            Scan(file, 0, 0, blocks);
            Scan(file, 1, 5, blocks);
            Scan(file, 6, 63, blocks);
        }
        else
        {
            // A baseline block needs two one-bit codes, DC then end of block; each progressive
            // scan above needs one per block.
            Scan(file, 0, 63, 2 * blocks);
        }
        file.AddRange([0xFF, 0xD9]);
        return [.. file];
    }

    /// <summary>
    /// The length counts its own two bytes but not the marker, so the 65-byte quantisation body is
    /// written as 67. The start and end markers carry no length and are added directly.
    /// </summary>
    private static void Segment(List<byte> file, byte marker, byte[] body)
    {
        file.AddRange([0xFF, marker, (byte)((body.Length + 2) >> 8), (byte)(body.Length + 2)]);
        file.AddRange(body);
    }

    // Every code is the single bit 0; the last byte is padded with ones, as the format asks.
    private static void Scan(List<byte> file, byte start, byte end, int bits)
    {
        Segment(file, 0xDA, [1, 1, 0x00, start, end, 0]);
        var bytes = new byte[(bits + 7) / 8];
        if (bits % 8 != 0)
        {
            // For 24x16 baseline, 12 bits fill two bytes and the last becomes 0x0F. Padding never
            // exceeds 0x7F, so the data holds no 0xFF that would need a stuffed zero after it.
            bytes[^1] = (byte)((1 << (8 - bits % 8)) - 1);
        }
        file.AddRange(bytes);
    }
}
