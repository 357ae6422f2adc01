/*
 * Fills the world with demo objects whose pictures are painted in code. Build sets up the camera,
 * then paints each picture on a PixelArt canvas, cuts it into a sprite by pixel rectangle and
 * pixels per unit, and passes it to AddSprite; captions go through Text in the same way. The
 * ground and the coin have their own methods because they cut several cells from one sheet. The
 * public marker and word values are the ones Build draws with, so a check against them follows any
 * change. Nothing is remembered between calls, so a second Build would add a second set of
 * objects.
 */
namespace Wordvale.Desktop;

/// <summary>
/// A scene that shows the world renderers working: a tile map, sprites on each sorting layer
/// (one flipped, one animated), world text in English and Korean with an outline and a fade.
/// </summary>
internal static class DemoScene
{
    /// <summary>A pure-colour square of one world unit whose place on screen tests can check.</summary>
    public static readonly Color32 MarkerColour = new(200, 40, 160, 255);

    public static readonly Vector3 MarkerPosition = new(-6f, 3f, 0f);

    public const string EnglishWord = "apple";

    public static readonly Vector3 EnglishWordPosition = new(0f, 2.5f, 0f);

    public static void Build(GameEngine engine)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera stands back along z from the scene, whose objects all lie at z = 0.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Color(0.53f, 0.78f, 0.93f);

        // The disc's centre, y = 34, lies below the 32-pixel canvas, so only its upper cap is
        // painted and reads as a hill. At 4 pixels per unit the picture is 16 by 8 units.
        var hill = new PixelArt(64, 32).Disc(32f, 34f, 30f, new Color32(90, 160, 90, 255));
        AddSprite("Hill", Sprite.FromTexture(hill.Texture, 4f), new Vector3(3f, -2f, 0f), "Background");

        var sun = new PixelArt(16, 16).Disc(8f, 8f, 7.5f, new Color32(255, 214, 80, 255));
        // Hill and sun share the Background layer, so the sun's order of 1 against the hill's 0
        // decides which is in front.
        AddSprite("Sun", Sprite.FromTexture(sun.Texture, 8f), new Vector3(7f, 3.5f, 0f), "Background", order: 1);

        // 16 pixels at 16 per unit make the marker exactly one unit wide; change both numbers
        // together.
        AddSprite("Marker", Sprite.FromTexture(Texture.Solid(16, 16, MarkerColour), 16f), MarkerPosition);

        BuildGround();

        var hero = new PixelArt(16, 24)
            .Fill(4, 0, 8, 8, new Color32(250, 220, 180, 255))   // head
            .Fill(9, 3, 2, 2, new Color32(30, 30, 30, 255))      // eye, looking right
            .Fill(3, 8, 10, 10, new Color32(60, 110, 220, 255))  // body
            .Fill(3, 18, 4, 6, new Color32(40, 40, 80, 255))     // legs
            .Fill(9, 18, 4, 6, new Color32(40, 40, 80, 255));
        // The pivot is at the bottom centre, so the position is where the feet stand; the bush
        // uses the same pivot and y = -3 to share that ground line.
        var heroSprite = new Sprite(hero.Texture, new Rect(0, 0, 16, 24), new Vector2(0.5f, 0f), 16f);
        // The eye is painted on the right half, so a working flip shows the hero looking left.
        AddSprite("Hero", heroSprite, new Vector3(-2f, -3f, 0f)).FlipX = true;

        var bush = new PixelArt(32, 16).Disc(10f, 16f, 10f, new Color32(40, 130, 60, 255)).Disc(22f, 16f, 9f, new Color32(50, 145, 70, 255));
        // The bush spans x from -2.2 to -0.2 and the hero from -2.5 to -1.5, so they overlap and
        // the layers decide which one covers the other.
        AddSprite("Bush", new Sprite(bush.Texture, new Rect(0, 0, 32, 16), new Vector2(0.5f, 0f), 16f), new Vector3(-1.2f, -3f, 0f), "Foreground");

        BuildCoin();

        var word = Text("Word", EnglishWord, EnglishWordPosition, 0.9f, Color.White);
        word.OutlineWidth = 0.06f;
        word.OutlineColor = new Color(0.1f, 0.1f, 0.3f);
        var meaning = Text("Meaning", "사과", new Vector3(0f, 1.5f, 0f), 0.7f, new Color(1f, 0.95f, 0.4f));
        meaning.OutlineWidth = 0.05f;
        var note = Text("Note", "Wordvale: world renderers\n단어 놀이", new Vector3(-8.5f, -1f, 0f), 0.35f, new Color(0.1f, 0.1f, 0.2f));
        note.Alignment = TextAlignment.UpperLeft;
        var fading = Text("Fading", "fade 사라짐", new Vector3(5f, 1.5f, 0f), 0.5f, Color.White);
        // DemoFade looks up the WorldText on its own object when it starts, so it must go on this
        // object; it then drives alpha between 0.1 and 1.0.
        fading.SceneObject.AddComponent<DemoFade>();
    }

    /// <summary>
    /// Returns the renderer so that callers can go on to flip it or add components to its object.
    /// </summary>
    private static SpriteRenderer AddSprite(string name, Sprite sprite, Vector3 position, string layer = SortingLayers.Default, int order = 0)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    private static WorldText Text(string name, string text, Vector3 position, float size, Color colour)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var t = obj.AddComponent<WorldText>();
        t.Text = text;
        t.Size = size;
        t.Color = colour;
        t.SortingLayer = "Foreground";
        return t;
    }

    private static void BuildGround()
    {
        // Four 16-pixel cells side by side. Later fills paint over earlier ones, so each cell's
        // base colour must come first.
        var sheet = new PixelArt(64, 16)
            .Fill(0, 0, 16, 16, new Color32(120, 80, 50, 255)).Fill(0, 0, 16, 5, new Color32(80, 180, 70, 255))  // grass
            .Fill(16, 0, 16, 16, new Color32(120, 80, 50, 255)).Fill(20, 6, 3, 3, new Color32(95, 62, 40, 255))  // earth
            .Fill(32, 0, 16, 16, new Color32(170, 70, 50, 255)).Fill(32, 7, 16, 1, new Color32(220, 200, 190, 255))
            .Fill(40, 0, 1, 7, new Color32(220, 200, 190, 255)).Fill(35, 8, 1, 8, new Color32(220, 200, 190, 255)) // brick
            .Fill(48, 0, 16, 16, new Color32(60, 120, 220, 200)).Fill(48, 0, 16, 3, new Color32(170, 210, 250, 220)); // water
        var obj = new SceneObject("Ground");
        obj.Transform.Position = new Vector3(-9f, -5f, 0f);
        var map = obj.AddComponent<TileMap>();
        map.Sheet = sheet.Texture;
        map.TileWidth = 16;
        map.TileHeight = 16;
        // The numbers count cells from the left of the sheet: 2 is the brick painted from x = 32.
        // Water is the one tile marked as not solid.
        map.Legend = [new TileLegend("#", 0), new TileLegend("e", 1), new TileLegend("B", 2), new TileLegend("~", 3, solid: false)];
        // Each row has 18 characters, the top row first. The dot has no legend entry.
        map.Rows =
        [
            "..............BBB.",
            "#######~~~#######.",
            "eeeeeee~~~eeeeeeee",
        ];
    }

    private static void BuildCoin()
    {
        var sheet = new PixelArt(64, 16);
        // Narrowing and widening again makes the coin seem to turn, and the last 8 leads back into
        // the first 12 without a jump.
        int[] widths = [12, 8, 3, 8];
        for (var i = 0; i < widths.Length; i++)
        {
            var w = widths[i];
            // Centres the coin in its cell: for i = 2 and w = 3 it starts at 32 + 6 = 38.
            sheet.Fill(i * 16 + (16 - w) / 2, 2, w, 12, new Color32(240, 190, 40, 255));
            // Integer division gives highlights 4, 2, 1 and 2 pixels wide; Max keeps one pixel for
            // widths below 3.
            sheet.Fill(i * 16 + (16 - w) / 2, 2, Math.Max(1, w / 3), 12, new Color32(255, 235, 140, 255));
        }
        var frames = new Sprite[widths.Length];
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = new Sprite(sheet.Texture, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f), 16f);
        }
        var coin = AddSprite("Coin", frames[0], new Vector3(3f, -1f, 0f));
        var animator = coin.SceneObject.AddComponent<SpriteAnimator>();
        // Four frames at 8 a second make one turn last half a second. DefaultClip below must
        // repeat this clip's name.
        animator.Clips = [new SpriteClip("spin", frames, frameRate: 8f)];
        animator.DefaultClip = "spin";
    }
}
