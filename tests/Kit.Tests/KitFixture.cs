/*
 * Gives kit tests a headless engine of their own, with the physics world and input manager that
 * belong to it. Block, Floor, Player and Enemy place objects; Hold and Release feed raw keys,
 * which take effect in the steps that follow; StepUntil advances time until something happens. The
 * builders are static and take no engine, so they work on whichever one is current. Characters
 * share one private builder and differ in type, layer, target and patrol.
 */
namespace Wordvale.Kit.Tests;

/// <summary>
/// A headless engine at one fixed step (0.02 s) per frame, with builders for ground, platforms
/// and characters of the kit's default sizes (1 unit = 1 tile).
/// </summary>
public abstract class KitFixture : IDisposable
{
    protected const float Step = 0.02f;

    /// <summary>
    /// Property initializers run before the constructor body, so Host already exists here.
    /// </summary>
    protected KitFixture()
    {
        World = PhysicsWorld2D.Of(Host.Engine);
        Input = KitInputManager.Of(Host.Engine);
    }

    protected HeadlessHost Host { get; } = new(frameSeconds: Step);

    protected PhysicsWorld2D World { get; }

    protected KitInputManager Input { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A solid block from (x0, y0) to (x1, y1).</summary>
    protected static SceneObject Block(string name, float x0, float y0, float x1, float y1, int layer = KitLayers.Ground)
    {
        var o = new SceneObject(name) { Layer = layer };
        // The transform sits at the middle of the block: from (4, 0) to (5, 2) gives position
        // (4.5, 1) and size (1, 2). The first corner has to be the lower left one, or the size
        // turns negative.
        o.Transform.Position = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(x1 - x0, y1 - y0);
        return o;
    }

    /// <summary>Ground whose top is at y = 0 from x0 to x1.</summary>
    protected static SceneObject Floor(float x0 = -50f, float x1 = 50f) => Block("floor", x0, -1f, x1, 0f);

    protected static Character Player(Vector2 feet, string name = "player") =>
        Build(name, feet, CharacterType.Player, KitLayers.Player, KitLayers.Enemy);

    /// <summary>
    /// Pass patrol: false for an enemy that has to stay where it is put; it then gets no brain to
    /// walk it about.
    /// </summary>
    protected static Character Enemy(Vector2 feet, string name = "enemy", bool patrol = true)
    {
        var c = Build(name, feet, CharacterType.AI, KitLayers.Enemy, KitLayers.Player);
        c.GetComponent<CharacterHorizontalMovement>()!.WalkSpeed = 2f;
        if (patrol)
        {
            c.SceneObject.AddComponent<PatrolBrain>();
        }
        return c;
    }

    private static Character Build(string name, Vector2 feet, CharacterType type, int layer, int targetLayer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = feet;
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.7f, 1.4f);
        // Half the height of 1.4, so the box reaches from the feet at y = 0 up to 1.4 and the
        // position given by a test is where the character stands.
        box.Offset = new Vector2(0f, 0.7f);
        box.IsTrigger = true;
        o.AddComponent<CharacterMotor2D>();
        o.AddComponent<Health>();
        var character = o.AddComponent<Character>();
        character.Type = type;
        o.AddComponent<CharacterHorizontalMovement>();
        o.AddComponent<CharacterJump>();
        // A swing looks for targets on this layer alone: enemies for the player, players for an
        // enemy.
        o.AddComponent<CharacterMeleeAttack>().TargetMask = KitLayers.Mask(targetLayer);
        o.AddComponent<CharacterPause>();
        return character;
    }

    protected void Hold(Key key) => Host.Input.Feed.KeyDown(key);

    protected void Release(Key key) => Host.Input.Feed.KeyUp(key);

    /// <summary>Steps until the condition holds; fails the test after <paramref name="maxSteps"/>.</summary>
    protected int StepUntil(Func<bool> condition, int maxSteps = 500)
    {
        // The condition is tested before a step is taken, so the result is the number of steps
        // used, and 0 if it held from the start.
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition())
            {
                return i;
            }
            Host.Step();
        }
        Assert.Fail($"The condition did not hold within {maxSteps} steps.");
        // Assert.Fail throws before this is reached; the compiler still asks for a value.
        return maxSteps;
    }
}
