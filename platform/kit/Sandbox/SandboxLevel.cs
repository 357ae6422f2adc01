/*
 * Builds a complete level in code, from tile rows and painted tile art to the camera and the
 * player factory. Build hangs everything under a detached root, wires the parts to the level
 * manager, places the root in the engine and returns a SandboxLevel that refers to the main parts.
 * Rows supplies the tile layout and TileSheet the two tiles its legend points at. The positions in
 * Build are fixed numbers that fit this layout, so a change in Rows needs matching changes there.
 */
using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// A small level to play the kit in: tiled ground with a pit, walls, a ledge up high, a one-way
/// platform, a moving platform up to the ledge, a checkpoint past the pit, patrolling enemies and
/// the player, with a follow camera. One unit is one tile; the ground's top is at y = 2.
/// </summary>
public sealed class SandboxLevel
{
    public const int Width = 64;
    public const int Height = 16;

    private static readonly (float X, float Direction)[] EnemySpots =
    [
        (14f, -1f), (26f, 1f), (45f, 1f), (6f, 1f), (55f, -1f), (17f, 1f), (36f, -1f), (28f, -1f), (60f, 1f), (10f, -1f),
    ];

    private SandboxLevel(SceneObject root, LevelManager manager, FollowCamera camera, TileMap map)
    {
        Root = root;
        Manager = manager;
        Camera = camera;
        Map = map;
    }

    public SceneObject Root { get; }

    public LevelManager Manager { get; }

    public FollowCamera Camera { get; }

    public TileMap Map { get; }

    public List<Character> Enemies { get; } = [];

    public MovingPlatform? Lift { get; private set; }

    public Checkpoint? Checkpoint { get; private set; }

    /// <summary>The tile rows, top first: '#' ground, '=' ledge, '.' empty.</summary>
    public static string[] Rows()
    {
        var grid = new char[Height, Width];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var wall = x == 0 || x == Width - 1;
                // The pattern covers the whole 'or', so the ground is two tiles deep except in
                // columns 20, 21 and 22, which form the pit.
                var ground = y <= 1 && x is < 20 or > 22;
                var block = x is 30 or 31 && y is 2 or 3;
                var ledge = y == 6 && x is >= 40 and <= 50;
                grid[y, x] = wall || ground || block ? '#' : ledge ? '=' : '.';
            }
        }
        var rows = new string[Height];
        for (var y = 0; y < Height; y++)
        {
            var line = new char[Width];
            for (var x = 0; x < Width; x++)
            {
                line[x] = grid[y, x];
            }
            // The grid counts upward from the bottom, the rows downward from the top: grid row 0
            // lands in the last entry, index 15.
            rows[Height - 1 - y] = new string(line);
        }
        return rows;
    }

    /// <summary>Builds the level in the engine's active scene, with <paramref name="enemies"/> patrols.</summary>
    public static SandboxLevel Build(GameEngine engine, int enemies = 3, bool pauseWithButton = true)
    {
        // A negative count throws before the engine is touched; zero builds a level without
        // enemies.
        ArgumentOutOfRangeException.ThrowIfNegative(enemies);
        engine.MakeCurrent();
        var physics = PhysicsWorld2D.Of(engine);
        physics.Gravity = new Vector2(0f, -30f);

        var root = engine.CreateDetached("Sandbox");
        var tiles = SceneObject.Create("Tiles", root.Transform);
        tiles.Layer = KitLayers.Ground;
        var map = tiles.AddComponent<TileMap>();
        map.Sheet = TileSheet();
        map.TileWidth = 16;
        map.TileHeight = 16;
        // '.' has no legend entry, so those cells stay empty. Tiles 0 and 1 are the left and right
        // halves of the sheet.
        map.Legend = [new TileLegend("#", 0), new TileLegend("=", 1)];
        map.Rows = Rows();
        tiles.AddComponent<TileMapCollider2D>().Source = map;

        var oneWay = SceneObject.Create("OneWayPlatform", root.Transform);
        oneWay.Layer = KitLayers.OneWayPlatform;
        oneWay.Transform.Position = new Vector2(10f, 4.375f);
        oneWay.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.25f);
        PlaceholderArt.Box(oneWay.Transform, Vector2.Zero, new Vector2(4f, 0.25f), new Color32(200, 170, 110, 255));

        var liftObject = SceneObject.Create("MovingPlatform", root.Transform);
        liftObject.Layer = KitLayers.Ground;
        liftObject.Transform.Position = new Vector2(35.5f, 2.25f);
        liftObject.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        liftObject.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0.5f);
        var lift = liftObject.AddComponent<MovingPlatform>();
        // Offsets from the start: the centre travels from 2.25 to 7, so the top goes from 2.5 to
        // 7.25, just above the ledge. The 4.75 units take a little over 3 seconds at this speed.
        lift.Waypoints = [Vector2.Zero, new Vector2(0f, 4.75f)];
        lift.Speed = 1.5f;
        lift.WaitAtWaypoints = 0.6f;
        PlaceholderArt.Box(liftObject.Transform, Vector2.Zero, new Vector2(3f, 0.5f), new Color32(150, 110, 70, 255));

        var checkpointObject = SceneObject.Create("Checkpoint", root.Transform);
        checkpointObject.Transform.Position = new Vector2(25f, 3.5f);
        var flag = checkpointObject.AddComponent<BoxCollider2D>();
        flag.Size = new Vector2(1f, 3f);
        flag.IsTrigger = true;
        var checkpoint = checkpointObject.AddComponent<Checkpoint>();
        // The trigger is centred at y = 3.5, so 1.5 down puts the respawn on the ground at y = 2.
        checkpoint.SpawnOffset = new Vector2(0f, -1.5f);
        PlaceholderArt.Box(checkpointObject.Transform, new Vector2(0f, 0f), new Vector2(0.2f, 3f), new Color32(240, 210, 60, 255));

        var start = SceneObject.Create("Start", root.Transform);
        start.Transform.Position = new Vector2(3f, 2f);

        var enemyRoot = SceneObject.Create("Enemies", root.Transform);
        var patrols = new List<Character>(enemies);
        for (var i = 0; i < enemies; i++)
        {
            // With twelve enemies, i = 11 takes spot 1 again, and the whole-number division 11 /
            // 10 gives 1, moving it from x = 26 to 26.37.
            var (x, direction) = EnemySpots[i % EnemySpots.Length];
            var enemy = KitCharacters.CreatePatrolEnemy($"Enemy{i + 1}", enemyRoot.Transform, direction);
            // Ledge tiles fill y = 6 to 7, so the patrol at x = 45 starts on top of them and the
            // others on the ground.
            var y = x is >= 40 and <= 50 ? 7f : 2f;
            // Spread repeats a little so crowds do not stack exactly.
            enemy.Transform.Position = new Vector2(x + i / EnemySpots.Length * 0.37f, y);
            patrols.Add(enemy);
        }

        var cameraObject = SceneObject.Create("Camera", root.Transform);
        // Spelled out because plain Camera here means this class's own FollowCamera property.
        cameraObject.Tag = Wordvale.Engine.Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = cameraObject.AddComponent<Wordvale.Engine.Camera>();
        cam.OrthographicSize = 6f;
        cam.BackgroundColor = new Color(0.55f, 0.78f, 0.95f);
        var follow = cameraObject.AddComponent<FollowCamera>();

        // The player's health in the view's top-left corner; it rides along with the camera.
        var hud = SceneObject.Create("Health", cameraObject.Transform);
        hud.Transform.LocalPosition = new Vector3(-10f, 5.2f, 10f);
        var hpText = hud.AddComponent<WorldText>();
        hpText.Size = 0.8f;
        hpText.Alignment = TextAlignment.UpperLeft;
        hpText.OutlineWidth = 0.06f;
        hpText.SortingOrder = 100;
        hud.AddComponent<HealthDisplay>().WorldLabel = hpText;
        // Needs the camera added first, since the pad looks it up on its own object when created.
        cameraObject.AddComponent<OnScreenPad>();

        var manager = root.AddComponent<LevelManager>();
        manager.StartPoint = start.Transform;
        manager.Camera = follow;
        manager.LevelBounds = new Rect(0f, 0f, Width, Height);
        // Three units below the lowest tiles, so a fall through the pit has to pass it.
        manager.KillHeight = -3f;
        manager.PauseWithButton = pauseWithButton;
        manager.PlayerFactory = m => KitCharacters.CreatePlayer("Player", m.Transform).SceneObject;

        // Placed last, so the manager has its start point, camera, bounds and player factory
        // before the root joins the scene.
        engine.Place(root, parent: null);
        var level = new SandboxLevel(root, manager, follow, map) { Lift = lift, Checkpoint = checkpoint };
        level.Enemies.AddRange(patrols);
        return level;
    }

    /// <summary>
    /// Paints two 16 pixel tiles side by side: ground with a three pixel green top on the left,
    /// plain ledge on the right.
    /// </summary>
    private static Texture TileSheet()
    {
        var sheet = new Texture(32, 16);
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                var ledge = x >= 16;
                // Texture rows run top down.
                var top = y < 3;
                var edge = x % 16 == 0 || y == 15;
                var c = ledge
                    ? new Color32(120, 110, 100, 255)
                    : top ? new Color32(90, 170, 70, 255) : new Color32(140, 100, 60, 255);
                // The left column and bottom row are darkened by a fifth, which outlines each
                // tile; a green of 170 becomes 136.
                if (edge)
                {
                    c = new Color32((byte)(c.r * 0.8f), (byte)(c.g * 0.8f), (byte)(c.b * 0.8f), 255);
                }
                sheet.SetPixel(x, y, c);
            }
        }
        return sheet;
    }
}
