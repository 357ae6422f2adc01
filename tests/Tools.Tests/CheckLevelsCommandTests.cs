/*
 * Checks the level checker in two ways: through Program.Run for the exit code and the printed
 * lines, and through CheckLevelsCommand.Check for the list of problems of each level. The shipped
 * content must pass as it is. For the faulty cases CopyContent first fills a temporary folder with
 * the real content, then WriteLevel and Write replace single level templates, so the levels left
 * alone show that one broken level does not spoil the others. Reports are read by index, where 0
 * is GameLevel01-01, 1 is GameLevel01-02 and so on.
 */
namespace Wordvale.Tools.Tests;

/// <summary>
/// The level checker on the shipped levels and on a copy of the content with broken ones. It
/// plays the game's scene, whose statics are process-wide, so both cases live in this one class.
/// </summary>
[Collection(RegistryStatics.Name)]
public sealed class CheckLevelsCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wv-levels-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_shipped_level_is_playable()
    {
        var output = new StringWriter();

        var code = Program.Run(["check-levels", Path.Combine(CheckContentCommandTests.RepositoryRoot(), "content")], output, TextWriter.Null);

        Assert.True(code == 0, output.ToString());
        // The count is part of the expectation, so a level added or lost fails here and in the two
        // tests below that expect 30 reports.
        Assert.Contains("checked 30 levels: no errors", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Names_each_fault_of_a_level_at_its_place()
    {
        CopyContent();
        // A pillar five tiles up that nothing reaches, an animal inside the ground, one of no known
        // kind (and too near the start for a first level), a child that is no animal, and more time
        // than a star allows.
        WriteLevel(1, 1, """
            "................",
            "................",
            "..........IIII..",
            "..........SSSS..",
            "..........SSSS..",
            "..........SSSS..",
            "..........SSSS..",
            "TTTTTTTTTTTTTTTT",
            "DDDDDDDDDDDDDDDD"
            """,
            """
            {"template": "03. Actors/Bunny", "name": "OnPillar", "position": [12.5, 7]},
            {"template": "03. Actors/Frog", "name": "InGround", "position": [7.5, 1]},
            {"template": "03. Actors/Chick", "name": "Odd", "position": [4.5, 2],
             "overrides": {".": {"components": {"GmStageActor": {"Setting": {"EnemyName": "Dragon"}}}}}},
            {"name": "Rock", "position": [2.5, 2]}
            """);
        // A level without "Level/Enemies".
        Write("02. Levels/GameLevel01-02.template", """{ "components": [ { "type": "GmStageGameLevel" } ] }""");

        // Cells count from the bottom left, while the rows are written top first. Of the nine rows
        // the T row is y 1, so animals stand on the ground at y 2; the pillar's top row is y 6, so
        // they stand on it at y 7, five tiles higher. Position [12.5, 7] is thus cell (12, 7), and
        // [7.5, 1] lies in the ground row at cell (7, 1).
        var reports = CheckLevelsCommand.Check(_folder);

        Assert.Equal(30, reports.Count);
        // Each fault is looked for by itself, so neither the order of the problems nor a further
        // one matters for this level. The 400 s come from WriteLevel's default time.
        foreach (var fault in new[]
        {
            "'OnPillar': its floor at (12, 7) cannot be reached from the start",
            "'InGround' starts inside a wall at cell (7, 1)",
            "'Odd' is of no known kind ('Dragon'; known: Bunny, Frog, Chick, Piggy, Bear)",
            "'Rock' carries no GmStageActor",
            "'Odd' starts 0.5 tiles from the start; in the first 3 levels animals start 8 or more away",
            "the time 400 s is not between 0 and 300 s",
        })
        {
            Assert.Contains(fault, reports[0].Problems);
        }
        // Equality here: with the node absent, that must be the one problem, without others that
        // merely follow from it.
        Assert.Equal(["no 'Level/Enemies'"], reports[1].Problems);
        // The third level is still the shipped one and must stay free of problems beside two
        // broken neighbours.
        Assert.Empty(reports[2].Problems);
    }

    [Fact]
    public void A_level_that_breaks_the_checker_is_reported_and_the_run_goes_on()
    {
        CopyContent();
        // Four rows, the lower two solid: the ground's surface is at y 2, and the map is 16 tiles
        // wide.
        const string Ground = """
            "................",
            "................",
            "TTTTTTTTTTTTTTTT",
            "DDDDDDDDDDDDDDDD"
            """;
        // Stands on that surface near the right end, so a level with this animal gives no cause
        // for a report about missing or misplaced enemies.
        const string Bunny = """{"template": "03. Actors/Bunny", "name": "B", "position": [14.5, 2]}""";
        // A nested template that is not there: the level's template cannot load.
        WriteLevel(1, 1, Ground, """{"template": "03. Actors/Nobody"}""", time: 100);
        // No enemies, a tile far past the sheet, a time a hair over the limit.
        WriteLevel(1, 2, Ground.Replace("TTTT", "TTTX", StringComparison.Ordinal), "", time: 300.0001f);
        // Zero is a size the map cannot be measured with; the checker must name it as a problem of
        // this level and go on to the next.
        WriteLevel(1, 3, Ground, Bunny, time: 100, tileWidth: 0);
        // A plank wider than any level and a lift whose track goes as far: the route grid marks only itself.
        WriteLevel(1, 4, Ground, Bunny, time: 100, extra: """
            { "name": "Wide", "layer": 9, "position": [8, 2.875], "components": [ {"type": "BoxCollider2D", "Size": [1e38, 0.25]} ] },
            { "name": "Lift", "position": [3, 2.875], "components": [ {"type": "BoxCollider2D", "Size": [2, 0.25]},
                {"type": "MovingPlatform", "Waypoints": [[0, 0], [1e38, 1e38]]} ] }
            """);

        var output = new StringWriter();
        // The command is run for its exit code and text, then Check again on the same folder for
        // the structured reports, which the text gives only in part.
        var code = Program.Run(["check-levels", _folder], output, TextWriter.Null);
        var reports = CheckLevelsCommand.Check(_folder);

        Assert.Equal(1, code);
        Assert.Equal(30, reports.Count);
        // Assert.Single also demands that a level that cannot be opened has no second problem; the
        // message begins with the level's own path and, as the next assert shows, names the
        // missing template.
        Assert.StartsWith("the level cannot be opened: 02. Levels/GameLevel01-01.template", Assert.Single(reports[0].Problems), StringComparison.Ordinal);
        Assert.Contains("no template at '03. Actors/Nobody'", reports[0].Problems[0], StringComparison.Ordinal);
        // An exact list in the checker's order. The Replace above turns the 16 T into TTTX four
        // times over, yet tile 999 is reported once for the map, not once per cell.
        Assert.Equal(
            [
                "the time 300.0001 s is not between 0 and 300 s",
                "the tile map 'Tiles' uses tile 999, outside its sheet 'Art/Tiles'",
                "there are no enemies in 'Level/Enemies': nothing drops an item to collect",
            ],
            reports[1].Problems);
        // The time is printed with its last digit: rounded to 300 s, the line would contradict the
        // problem it counts.
        Assert.Contains("02. Levels/GameLevel01-02: 0 enemies, 16 tiles wide, route 0 tiles, 300.0001 s, 3 problem(s)", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(["the tile map 'Tiles' has tiles of 0 × 16 pixels; both must be above 0"], reports[2].Problems);
        // The plank and the lift reach to 1e38, far past the range of a cell number, and must
        // neither stop the checker nor cause a problem.
        Assert.Empty(reports[3].Problems);
        // A level this test did not write: the run went on past the broken ones.
        Assert.Empty(reports[4].Problems);
    }

    /// <summary>
    /// Builds a complete level template and overwrites the copied one. The rows, enemies and extra
    /// children are pasted in as raw JSON, so the caller supplies the commas between items; the
    /// comma after extra is added here, because the Level node follows it. The time is written in
    /// the invariant culture, since a decimal comma would break the JSON.
    /// </summary>
    private void WriteLevel(int stage, int level, string rows, string enemies, float time = 400, int tileWidth = 16, string? extra = null) =>
        Write($"02. Levels/GameLevel{stage:00}-{level:00}.template", $$"""
            {
              "components": [ { "type": "GmStageGameLevel", "GameSetting": { "GameTime": {{time.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } } ],
              "children": [
                { "name": "Tiles", "layer": 8, "components": [
                    { "type": "TileMap", "Sheet": "Art/Tiles", "TileWidth": {{tileWidth}}, "TileMargin": 1, "TileSpacing": 2,
                      "Legend": [ {"Symbol": "T", "Tile": 0}, {"Symbol": "D", "Tile": 4}, {"Symbol": "S", "Tile": 10}, {"Symbol": "I", "Tile": 3}, {"Symbol": "X", "Tile": 999} ],
                      "Rows": [ {{rows}} ] },
                    { "type": "TileMapCollider2D", "Source": {"ref": "Tiles"} } ] },
                {{(extra is null ? "" : extra + ",")}}
                { "name": "Level", "children": [ { "name": "Enemies", "children": [ {{enemies}} ] } ] }
              ]
            }
            """);

    /// <summary>
    /// Copies the shipped content into _folder with its folder structure. It has to run before
    /// WriteLevel or Write: File.Copy without overwrite throws when the target exists, whereas
    /// those two replace what is there.
    /// </summary>
    private void CopyContent()
    {
        var source = Path.Combine(CheckContentCommandTests.RepositoryRoot(), "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            // The words' speech is not needed to open a level.
            if (relative.StartsWith(Path.Combine("Sound", "Etc"), StringComparison.Ordinal) && relative.EndsWith(".ogg", StringComparison.Ordinal))
            {
                continue;
            }
            var target = Path.Combine(_folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private void Write(string file, string text)
    {
        var path = Path.Combine(_folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
