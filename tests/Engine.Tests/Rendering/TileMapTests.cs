/*
 * Checks a tile map built from rows of text: how symbols become tiles, how cells relate to world
 * positions, how solid cells merge and what an edit does. Each test builds its map with Make, so
 * the expected numbers follow from the sheet, legend and position set there.
 */
namespace Wordvale.Engine.Tests.Rendering;

[Collection(EngineLogCollection.Name)]
public sealed class TileMapTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the corner of cell (0, 0) at (-2, -1). The 48x32 sheet holds three columns and two rows
    /// of 16 pixel tiles, so indices run from 0 to 5; '.' has no legend entry and reads as -1.
    /// </summary>
    private TileMap Make(params string[] rows)
    {
        var obj = new SceneObject("ground");
        obj.Transform.Position = new Vector3(-2f, -1f, 0f);
        var map = obj.AddComponent<TileMap>();
        map.Sheet = Texture.Solid(48, 32, default);
        map.Legend = [new TileLegend("#", 0), new TileLegend("=", 4), new TileLegend("~", 5, solid: false)];
        map.Rows = rows;
        return map;
    }

    [Fact]
    public void Rows_are_written_top_first_and_cell_zero_is_bottom_left()
    {
        var map = Make(
            "~..",
            "#=#=");

        Assert.Equal((4, 2), (map.Width, map.Height));
        Assert.Equal([0, 4, 0, 4], Enumerable.Range(0, 4).Select(x => map.GetTile(x, 0)));
        Assert.Equal(5, map.GetTile(0, 1));
        Assert.False(map.IsSolid(0, 1));
        // The top row has only three symbols in a map four wide, so its last cell is empty.
        Assert.Equal(-1, map.GetTile(3, 1));
        Assert.Equal(-1, map.GetTile(-1, 0));

        // A cell's world position is its centre: -2 + 1 + 0.5 = -0.5 and -1 + 0 + 0.5 = -0.5.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0f), map.CellToWorld(1, 0));
        Assert.True(map.WorldToCell(new Vector3(-0.01f, 0.99f, 0f), out var cell));
        Assert.Equal(new TileCell(1, 1), cell);
        Assert.False(map.WorldToCell(new Vector3(-2.5f, 0f, 0f), out _));
    }

    [Fact]
    public void Tiles_are_cut_from_the_sheet_left_to_right_then_down()
    {
        var map = Make("#");
        Assert.True(map.TryGetTileSource(4, out var source));
        // Tile 4 is column 4 % 3 = 1 and row 4 / 3 = 1, hence pixel (16, 16).
        Assert.Equal(new Rect(16, 16, 16, 16), source);
        Assert.False(map.TryGetTileSource(6, out _));
        Assert.False(map.TryGetTileSource(-1, out _));
    }

    [Fact]
    public void Solid_cells_merge_into_few_rectangles()
    {
        var map = Make(
            "##...",
            "##.~#",
            "#####");
        var rects = new List<Rect>();
        map.GetSolidRects(rects);

        // Both sides are sorted, so the order in which rectangles are produced is left free.
        Assert.Equal(
            new[] { new Rect(0, 0, 5, 1), new Rect(0, 1, 2, 2), new Rect(4, 1, 1, 1) }.OrderBy(r => (r.x, r.y)),
            rects.OrderBy(r => (r.x, r.y)));
    }

    [Fact]
    public void Unknown_symbols_and_bad_legend_entries_are_warned_about_and_left_empty()
    {
        using var log = new LogCapture();
        var map = Make("#?X");
        map.Legend.Add(new TileLegend("ab", 1));
        // The legend was changed in place after the rows were set, so the map is rebuilt
        // explicitly.
        map.Refresh();

        Assert.Equal([0, -1, -1], Enumerable.Range(0, 3).Select(x => map.GetTile(x, 0)));
        Assert.Contains(log.Warnings, w => w.Contains("'?' 'X'") && w.Contains("ground"));
        Assert.Contains(log.Warnings, w => w.Contains("'ab'"));
    }

    [Fact]
    public void Editing_a_cell_bumps_the_version_and_rejects_cells_outside()
    {
        var map = Make("##");
        var version = map.Version;
        map.SetTile(1, 0, -1, solid: true);

        // An empty cell is not solid even when solid: true is passed with tile -1.
        Assert.False(map.IsSolid(1, 0));
        Assert.True(map.Version > version);
        Assert.Throws<ArgumentOutOfRangeException>(() => map.SetTile(2, 0, 0, true));
    }
}
