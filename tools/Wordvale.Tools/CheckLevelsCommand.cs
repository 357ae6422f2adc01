using System.Globalization;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Engine;
using Wordvale.Kit;

namespace Wordvale.Tools;

/// <summary>
/// check-levels [folder]: opens every level of every stage in the game's own scene, headless, and
/// checks what makes a level playable: it loads with its controller and "Level/Enemies"; every
/// enemy carries the enemy behaviour and a known kind; the start, every enemy and the ground it
/// walks (where its item drops) are reachable with the character's real movement numbers (with a
/// margin, so no jump must be pixel-perfect); nothing starts inside a wall; the bounds hold the
/// camera and the level; it has enemies; its tiles are cut from its sheet; its time is at most 300 s; in
/// levels 1-1 to 1-3 no animal starts within 8 tiles of the start. A level that cannot even be opened
/// is reported and the next is checked. Exit code 0 when all hold, 1 when something is wrong, 2 on bad usage.
/// </summary>
internal static class CheckLevelsCommand
{
    public const int Stages = 6;
    public const int LevelsPerStage = 5;
    public const float MaxGameTime = 300f;

    /// <summary>In a pupil's first levels no animal starts this close to the start (in tiles), so the words can be read first.</summary>
    public const float CalmStart = 8f;

    public const int CalmLevels = 3;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count > 1)
        {
            error.WriteLine("usage: Wordvale.Tools check-levels [content-folder]");
            return 2;
        }
        var root = args.Count == 1 ? args[0] : "content";
        if (!Directory.Exists(root))
        {
            error.WriteLine($"check-levels: no content folder at '{root}'");
            return 2;
        }
        var reports = Check(root);
        var problems = 0;
        foreach (var report in reports)
        {
            output.WriteLine(report.Summary);
            foreach (var problem in report.Problems)
            {
                output.WriteLine("  " + problem);
                problems++;
            }
        }
        output.WriteLine($"checked {reports.Count} levels: {(problems == 0 ? "no errors" : $"{problems} error{(problems == 1 ? "" : "s")}")}");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>One report per level, stage by stage.</summary>
    internal static List<LevelReport> Check(string root)
    {
        var capture = new MemoryLogSink();
        var previousSinks = EngineLog.Sinks;
        EngineLog.SetSinks(capture);
        ResetGame();
        using var host = new HeadlessHost(root);
        var reports = new List<LevelReport>();
        try
        {
            GmGameTypes.Register(host.Engine);
            VEngineContextUtil.Install(host.Engine);
            host.LoadScene("Scenes/Game");
            host.Step();
            var scene = GmRoot.Instance?.Manager.SceneManager;
            if (scene is null)
            {
                reports.Add(new LevelReport("Scenes/Game", ["the game's scene has no root with a scene manager"], 0, 0, 0f, 0));
                return reports;
            }
            GmNetDataCenter.Stage = 1;
            GmNetDataCenter.GameLevel = 1;
            scene.ChangeScene("GmScene_MainGame");
            host.Step(2);
            for (var stage = 1; stage <= Stages; stage++)
            {
                for (var level = 1; level <= LevelsPerStage; level++)
                {
                    capture.Clear();
                    reports.Add(CheckOpening(host, capture, stage, level));
                }
            }
        }
        finally
        {
            host.Dispose();
            EngineLog.SetSinks([.. previousSinks]);
            ResetGame();
        }
        return reports;
    }

    // A level whose template or objects throw is one level's problem, not the end of the run.
    private static LevelReport CheckOpening(HeadlessHost host, MemoryLogSink log, int stage, int level)
    {
        try
        {
            return CheckLevel(host, log, stage, level);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new LevelReport(GmScene_MainGame.LevelPath(stage, level), [$"the level cannot be opened: {e.Message}"], 0, 0, 0f, 0);
        }
    }

    private static LevelReport CheckLevel(HeadlessHost host, MemoryLogSink log, int stage, int level)
    {
        var path = GmScene_MainGame.LevelPath(stage, level);
        var problems = new List<string>();
        LevelReport Fail(string why) => new(path, [.. problems, why], 0, 0, 0f, 0);

        if (host.Engine.Resources.Load<Template>(path) is null)
        {
            return Fail(log.Entries.Where(e => e.Severity >= LogSeverity.Error).Select(e => e.Message).FirstOrDefault() ?? "no level template");
        }
        GmScene_MainGame.Instance!.OpenLevel(stage, level);
        host.Step(2);
        foreach (var entry in log.Entries.Where(e => e.Severity >= LogSeverity.Error))
        {
            problems.Add(entry.Message);
        }
        if (GmScene_MainGame.Instance.GetGameLevel is not { IsAlive: true } controller)
        {
            return Fail("the template has no GmStageGameLevel on its root");
        }
        // Past 300 s a clear earns no star, and a level without time cannot be played.
        if (controller.GameSetting.GameTime is <= 0f or > MaxGameTime)
        {
            problems.Add($"the time {Seconds(controller.GameSetting.GameTime)} s is not between 0 and {Seconds(MaxGameTime)} s");
        }
        if (controller.SceneObject.Find(GmStageGameLevel.DefaultEnemyRootPath) is not { } enemyRoot)
        {
            return Fail($"no '{GmStageGameLevel.DefaultEnemyRootPath}'");
        }
        if (controller.KitLevelManager?.FirstPlayer is not { } player)
        {
            return Fail("the level has no player after it started");
        }
        problems.AddRange(TileProblems(controller.SceneObject));
        if (RouteGrid.FromLevel(controller.SceneObject) is not { } grid)
        {
            return Fail("no tile map with a collider");
        }
        var map = new RouteMap(grid, RouteMoves.Of(player).Careful);
        var reached = new bool[map.PlaceCount];
        var start = map.PlaceUnder((Vector2)player.Transform.Position, depth: 0);
        if (start < 0)
        {
            problems.Add($"the start {Cell(grid, (Vector2)player.Transform.Position)} is not a place to stand");
        }
        else
        {
            map.Reach(start, reached);
        }

        var enemies = 0;
        var farthest = start >= 0 ? map.Place(start).X : 0;
        foreach (var child in enemyRoot.Transform.Children)
        {
            var obj = child.SceneObject;
            enemies++;
            if (obj.GetComponent<GmStageActor>() is not { } actor)
            {
                problems.Add($"'{obj.Name}' carries no GmStageActor");
                continue;
            }
            if (!GmEnemyKinds.All.Contains(actor.Setting.EnemyName ?? ""))
            {
                problems.Add($"'{obj.Name}' is of no known kind ('{actor.Setting.EnemyName}'; known: {string.Join(", ", GmEnemyKinds.All)})");
            }
            var feet = (Vector2)obj.Transform.Position;
            var fromStart = MathF.Abs(feet.x - player.Transform.Position.x);
            if (stage == 1 && level <= CalmLevels && fromStart < CalmStart)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"'{obj.Name}' starts {fromStart:0.#} tiles from the start; in the first {CalmLevels} levels animals start {CalmStart:0} or more away"));
            }
            var (cx, cy) = grid.CellOf(feet + new Vector2(0f, 0.05f));
            if (grid.IsSolid(cx, cy) || grid.IsSolid(cx, cy + 1))
            {
                problems.Add($"'{obj.Name}' starts inside a wall at {Cell(grid, feet)}");
                continue;
            }
            var place = map.PlaceUnder(feet, depth: 1);
            if (place < 0)
            {
                problems.Add($"'{obj.Name}' at {Cell(grid, feet)} stands on nothing");
                continue;
            }
            // Its item drops where it falls, anywhere along the floor it patrols.
            foreach (var spot in Floor(map, place))
            {
                if (start >= 0 && !reached[spot])
                {
                    problems.Add($"'{obj.Name}': its floor at {map.Place(spot)} cannot be reached from the start");
                    break;
                }
                farthest = Math.Max(farthest, map.Place(spot).X);
            }
        }

        if (enemies == 0)
        {
            problems.Add($"there are no enemies in '{GmStageGameLevel.DefaultEnemyRootPath}': nothing drops an item to collect");
        }

        if (controller.KitLevelManager.LevelBounds is not { } bounds)
        {
            problems.Add("the level manager has no bounds for the camera");
        }
        else
        {
            var view = controller.KitLevelManager.Camera?.GetComponent<Camera>();
            var halfHeight = view?.OrthographicSize ?? 5.625f;
            var halfWidth = halfHeight * 16f / 9f;
            if (bounds.width < 2f * halfWidth || bounds.height < 2f * halfHeight)
            {
                problems.Add($"the bounds {bounds} are smaller than the camera's view ({2f * halfWidth:0.##} × {2f * halfHeight:0.##})");
            }
            var extent = new Rect(grid.Origin.x, grid.Origin.y, grid.Width, grid.Height);
            if (extent.XMin < bounds.XMin - 0.01f || extent.XMax > bounds.XMax + 0.01f || extent.YMin < bounds.YMin - 0.01f)
            {
                problems.Add($"the tiles {extent} reach outside the bounds {bounds}");
            }
            if (!bounds.Contains((Vector2)player.Transform.Position))
            {
                problems.Add($"the start {player.Transform.Position} lies outside the bounds {bounds}");
            }
        }

        var route = start >= 0 ? farthest - map.Place(start).X : 0;
        return new LevelReport(path, problems, enemies, route, controller.GameSetting.GameTime, grid.Width);
    }

    /// <summary>Tile maps that would draw nothing where they have tiles: no sheet, no tile size, or tiles past the sheet's end.</summary>
    private static IEnumerable<string> TileProblems(SceneObject level)
    {
        foreach (var map in level.GetComponentsInChildren<TileMap>())
        {
            var name = map.SceneObject.Name;
            if (map.TileWidth <= 0 || map.TileHeight <= 0)
            {
                yield return $"the tile map '{name}' has tiles of {map.TileWidth} × {map.TileHeight} pixels; both must be above 0";
                continue;
            }
            var outside = new SortedSet<int>();
            for (var y = 0; y < map.Height; y++)
            {
                for (var x = 0; x < map.Width; x++)
                {
                    if (map.GetTile(x, y) is var tile and >= 0 && !map.TryGetTileSource(tile, out _))
                    {
                        outside.Add(tile);
                    }
                }
            }
            if (outside.Count > 0)
            {
                yield return map.Sheet is null
                    ? $"the tile map '{name}' has tiles but no sheet to cut them from"
                    : $"the tile map '{name}' uses tile{(outside.Count == 1 ? "" : "s")} {string.Join(", ", outside.Take(10))}{(outside.Count > 10 ? ", …" : "")}, outside its sheet '{map.Sheet.ResourcePath}'";
            }
        }
    }

    /// <summary>Seconds as written, with as many decimals as tell the number apart ("300.0001", never "300").</summary>
    internal static string Seconds(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    // The places joined to one by walking: the floor an enemy patrols.
    private static List<int> Floor(RouteMap map, int place)
    {
        var floor = new List<int> { place };
        for (var i = 0; i < floor.Count; i++)
        {
            foreach (var e in map.MovesFrom(floor[i]))
            {
                if (e.Step == RouteStep.Walk && !floor.Contains(e.To))
                {
                    floor.Add(e.To);
                }
            }
        }
        return floor;
    }

    private static string Cell(RouteGrid grid, Vector2 world)
    {
        var (x, y) = grid.CellOf(world + new Vector2(0f, 0.05f));
        return string.Create(CultureInfo.InvariantCulture, $"cell ({x}, {y})");
    }

    private static void ResetGame()
    {
        GmStatics.Reset();
    }
}

/// <summary>What the checker found in one level: its problems, and figures for the levels' table.</summary>
internal sealed record LevelReport(string Path, List<string> Problems, int Enemies, int RouteLength, float GameTime, int Width)
{
    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"{Path}: {Enemies} enemies, {Width} tiles wide, route {RouteLength} tiles, {CheckLevelsCommand.Seconds(GameTime)} s{(Problems.Count == 0 ? "" : $", {Problems.Count} problem(s)")}");
}
