/*
 * Draws and measures text from a pixel table held in code, so it needs no font file. BuildIndex
 * and BuildAtlas walk that table in the same order, one to number the characters and the other to
 * paint them, and a glyph's number is its cell in the atlas. The first Draw builds the texture;
 * later ones reuse it and send one quad for each character that is not a space or a line break.
 * The two measuring methods are static and touch no texture, so layout can run before anything is
 * drawn.
 */
using Microsoft.Xna.Framework.Graphics;
using Wordvale.Desktop.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Wordvale.Desktop.Text;

/// <summary>
/// A 5×7 pixel font of printable ASCII, for when the machine has no font file at all. Other
/// characters draw as a hollow box, so missing text is visible rather than silently blank.
/// At size s, a glyph is 0.7 s tall, advances 0.6 s and lines are 1.2 s apart.
/// </summary>
internal sealed class BuiltInFont : IDisposable
{
    private const int Columns = 16;
    /// <summary>
    /// Five glyph pixels and a blank column; the same six units are the pen's advance in Draw and
    /// MeasureWidth.
    /// </summary>
    private const int CellWidth = 6;
    /// <summary>
    /// Seven glyph rows and a blank one that keeps cells apart in the atlas.
    /// </summary>
    private const int CellHeight = 8;

    // One line a glyph: the character, then its seven rows from the top.
    private const string Glyphs = """
          ..... ..... ..... ..... ..... ..... .....
        ! ..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..
        " .#.#. .#.#. ..... ..... ..... ..... .....
        # .#.#. ##### .#.#. .#.#. ##### .#.#. .....
        $ ..#.. .#### #.#.. .###. ..#.# ####. ..#..
        % ##..# ##.#. ..#.. .#... #..## ...## .....
        & .##.. #..#. .##.. #.#.# #..#. .##.# .....
        ' ..#.. ..#.. ..... ..... ..... ..... .....
        ( ...#. ..#.. .#... .#... .#... ..#.. ...#.
        ) .#... ..#.. ...#. ...#. ...#. ..#.. .#...
        * ..... ..#.. #.#.# .###. #.#.# ..#.. .....
        + ..... ..#.. ..#.. ##### ..#.. ..#.. .....
        , ..... ..... ..... ..... ..##. ..#.. .#...
        - ..... ..... ..... ##### ..... ..... .....
        . ..... ..... ..... ..... ..... .##.. .##..
        / ....# ...#. ...#. ..#.. .#... .#... #....
        0 .###. #...# #..## #.#.# ##..# #...# .###.
        1 ..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.
        2 .###. #...# ....# ..##. .#... #.... #####
        3 .###. #...# ....# ..##. ....# #...# .###.
        4 ...#. ..##. .#.#. #..#. ##### ...#. ...#.
        5 ##### #.... ####. ....# ....# #...# .###.
        6 ..##. .#... #.... ####. #...# #...# .###.
        7 ##### ....# ...#. ..#.. .#... .#... .#...
        8 .###. #...# #...# .###. #...# #...# .###.
        9 .###. #...# #...# .#### ....# ...#. .##..
        : ..... .##.. .##.. ..... .##.. .##.. .....
        ; ..... .##.. .##.. ..... .##.. ..#.. .#...
        < ...#. ..#.. .#... #.... .#... ..#.. ...#.
        = ..... ..... ##### ..... ##### ..... .....
        > .#... ..#.. ...#. ....# ...#. ..#.. .#...
        ? .###. #...# ....# ...#. ..#.. ..... ..#..
        @ .###. #...# #.### #.#.# #.### #.... .###.
        A .###. #...# #...# ##### #...# #...# #...#
        B ####. #...# #...# ####. #...# #...# ####.
        C .###. #...# #.... #.... #.... #...# .###.
        D ###.. #..#. #...# #...# #...# #..#. ###..
        E ##### #.... #.... ####. #.... #.... #####
        F ##### #.... #.... ####. #.... #.... #....
        G .###. #...# #.... #.### #...# #...# .####
        H #...# #...# #...# ##### #...# #...# #...#
        I .###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.
        J ..### ...#. ...#. ...#. ...#. #..#. .##..
        K #...# #..#. #.#.. ##... #.#.. #..#. #...#
        L #.... #.... #.... #.... #.... #.... #####
        M #...# ##.## #.#.# #.#.# #...# #...# #...#
        N #...# #...# ##..# #.#.# #..## #...# #...#
        O .###. #...# #...# #...# #...# #...# .###.
        P ####. #...# #...# ####. #.... #.... #....
        Q .###. #...# #...# #...# #.#.# #..#. .##.#
        R ####. #...# #...# ####. #.#.. #..#. #...#
        S .#### #.... #.... .###. ....# ....# ####.
        T ##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..
        U #...# #...# #...# #...# #...# #...# .###.
        V #...# #...# #...# #...# #...# .#.#. ..#..
        W #...# #...# #...# #.#.# #.#.# #.#.# .#.#.
        X #...# #...# .#.#. ..#.. .#.#. #...# #...#
        Y #...# #...# .#.#. ..#.. ..#.. ..#.. ..#..
        Z ##### ....# ...#. ..#.. .#... #.... #####
        [ .###. .#... .#... .#... .#... .#... .###.
        \ #.... .#... .#... ..#.. ...#. ...#. ....#
        ] .###. ...#. ...#. ...#. ...#. ...#. .###.
        ^ ..#.. .#.#. #...# ..... ..... ..... .....
        _ ..... ..... ..... ..... ..... ..... #####
        ` .#... ..#.. ..... ..... ..... ..... .....
        a ..... ..... .###. ....# .#### #...# .####
        b #.... #.... #.##. ##..# #...# #...# ####.
        c ..... ..... .###. #.... #.... #...# .###.
        d ....# ....# .##.# #..## #...# #...# .####
        e ..... ..... .###. #...# ##### #.... .###.
        f ..##. .#..# .#... ###.. .#... .#... .#...
        g .#### #...# #...# #...# .#### ....# .###.
        h #.... #.... #.##. ##..# #...# #...# #...#
        i ..#.. ..... .##.. ..#.. ..#.. ..#.. .###.
        j ...#. ..... ..##. ...#. ...#. #..#. .##..
        k #.... #.... #..#. #.#.. ##... #.#.. #..#.
        l .##.. ..#.. ..#.. ..#.. ..#.. ..#.. .###.
        m ..... ..... ##.#. #.#.# #.#.# #...# #...#
        n ..... ..... #.##. ##..# #...# #...# #...#
        o ..... ..... .###. #...# #...# #...# .###.
        p ####. #...# #...# #...# ####. #.... #....
        q .#### #...# #...# #...# .#### ....# ....#
        r ..... ..... #.##. ##..# #.... #.... #....
        s ..... ..... .###. #.... .###. ....# ####.
        t .#... .#... ###.. .#... .#... .#..# ..##.
        u ..... ..... #...# #...# #...# #..## .##.#
        v ..... ..... #...# #...# #...# .#.#. ..#..
        w ..... ..... #...# #...# #.#.# #.#.# .#.#.
        x ..... ..... #...# .#.#. ..#.. .#.#. #...#
        y #...# #...# #...# #...# .#### ....# .###.
        z ..... ..... ##### ...#. ..#.. .#... #####
        { ...#. ..#.. ..#.. .#... ..#.. ..#.. ...#.
        | ..#.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#..
        } .#... ..#.. ..#.. ...#. ..#.. ..#.. .#...
        ~ ..... ..... .#... #.#.# ...#. ..... .....
        □ ##### #...# #...# #...# #...# #...# #####
        """;

    private static readonly Dictionary<char, int> Index = BuildIndex();
    /// <summary>
    /// Must stay below Index, since static fields initialise in textual order; the table must also
    /// keep its box row, or this lookup throws.
    /// </summary>
    private static readonly int Missing = Index['\u25a1'];
    /// <summary>
    /// Null until the first Draw; owned here and tied to that batch's graphics device.
    /// </summary>
    private Texture2D? _atlas;

    /// <summary>
    /// Twelve units of size / 10: two above a plain glyph, seven for the glyph and three below, of
    /// which a hanging letter takes two.
    /// </summary>
    public static float LineHeight(float size) => 1.2f * size;

    /// <summary>
    /// Counts UTF-16 units on the longest line, as Draw advances, so spaces count and a surrogate
    /// pair takes two cells.
    /// </summary>
    public static float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        int longest = 0, current = 0;
        foreach (var c in text)
        {
            current = c == '\n' ? 0 : current + 1;
            longest = Math.Max(longest, current);
        }
        // The last character's blank column is dropped: "ab\nc" at size 20 gives (2 * 6 - 1) * 20
        // / 10 = 22. Without the zero case, empty text would come out negative.
        return longest == 0 ? 0f : (longest * CellWidth - 1) * size / 10f;
    }

    /// <summary>Draws <paramref name="text"/> with the top-left of its first line box at the origin of <paramref name="toScreen"/> (y up).</summary>
    public void Draw(QuadBatch batch, string text, float size, in Affine2 toScreen, XnaColor premultiplied, float lineHeight = 0f)
    {
        // Zero or less means the font's own spacing, 24 at size 20.
        var lineStep = lineHeight > 0f ? lineHeight : LineHeight(size);
        var atlas = _atlas ??= BuildAtlas(batch.GraphicsDevice);
        // The side of one font pixel: 2 at size 20.
        var unit = size / 10f;
        float w = atlas.Width, h = atlas.Height;
        int line = 0, column = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                line++;
                column = 0;
                continue;
            }
            // A space only moves the pen, as its cell is blank.
            if (c != ' ')
            {
                var glyph = Index.TryGetValue(c, out var g) ? g : Missing;
                // Integer division picks the atlas row: 'A' is glyph 33, so column 1 and row 2, at
                // pixel (6, 16).
                float sx = glyph % Columns * CellWidth, sy = glyph / Columns * CellHeight;
                // Two units of room above the glyph stand for the ascent; g, p, q and y hang below the baseline.
                var top = -(line * lineStep + (c is 'g' or 'p' or 'q' or 'y' ? 4f : 2f) * unit);
                // The rectangle starts at its lower edge because y points up: at size 20 an 'A' on
                // the first line has top -4 and spans -18 to -4, a 'g' -22 to -8. The source area
                // leaves out the cell's blank column and row.
                batch.Draw(atlas, toScreen, new Rect(column * CellWidth * unit, top - 7f * unit, 5f * unit, 7f * unit),
                    sx / w, sy / h, (sx + 5f) / w, (sy + 7f) / h, premultiplied);
            }
            column++;
        }
    }

    private static Dictionary<char, int> BuildIndex()
    {
        var index = new Dictionary<char, int>();
        foreach (var line in Glyphs.Split('\n'))
        {
            if (line.Length > 0)
            {
                // Count is read before the entry is added, so numbering starts at 0 with the
                // space. A character listed twice would not raise it, and later glyphs would no
                // longer match their atlas cells.
                index[line[0]] = index.Count;
            }
        }
        return index;
    }

    private static Texture2D BuildAtlas(GraphicsDevice device)
    {
        // Rounds up so a partly filled last row still gets space; the table's 96 glyphs fill 6
        // rows.
        var rows = (Index.Count + Columns - 1) / Columns;
        var width = Columns * CellWidth;
        // Starts out fully transparent, so only the '#' marks need writing.
        var pixels = new XnaColor[width * rows * CellHeight];
        var glyph = 0;
        foreach (var line in Glyphs.Split('\n'))
        {
            if (line.Length == 0)
            {
                continue;
            }
            // Skips the character and its separator before splitting, which also keeps the space's
            // own row from yielding empty pieces.
            var shape = line[2..].Split(' ');
            for (var y = 0; y < 7; y++)
            {
                for (var x = 0; x < 5; x++)
                {
                    if (shape[y][x] == '#')
                    {
                        // Cell origin plus offset in a row-by-row array: for 'A', x = 1 and y = 0
                        // give (2 * 8 + 0) * 96 + 6 + 1 = 1543.
                        pixels[(glyph / Columns * CellHeight + y) * width + glyph % Columns * CellWidth + x] = XnaColor.White;
                    }
                }
            }
            // Counts only non-empty lines, as BuildIndex does, to keep the numbers equal.
            glyph++;
        }
        var atlas = new Texture2D(device, width, rows * CellHeight);
        atlas.SetData(pixels);
        return atlas;
    }

    /// <summary>
    /// The field keeps the disposed texture, so call this after the last Draw; if nothing was drawn
    /// there is nothing to release.
    /// </summary>
    public void Dispose() => _atlas?.Dispose();
}
