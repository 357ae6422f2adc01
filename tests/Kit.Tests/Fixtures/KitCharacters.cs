using Wordvale.Engine;

namespace Wordvale.Kit.Tests;

/// <summary>
/// Characters with the kit's tuned defaults, built in code: a body of 0.7 × 1.4 tiles with its
/// origin at the feet, a kinematic body and a trigger box (characters are moved by their motors and
/// pass through each other), and a plain coloured box, so tests can see what is drawn.
/// </summary>
internal static class KitCharacters
{
    public static readonly Vector2 BodySize = new(0.7f, 1.4f);

    public static Character CreatePlayer(string name, Transform? parent = null)
    {
        var c = Create(name, parent, KitLayers.Player, CharacterType.Player, new Color32(60, 120, 230, 255));
        var o = c.SceneObject;
        o.AddComponent<CharacterJump>();
        var attack = o.AddComponent<CharacterMeleeAttack>();
        attack.TargetMask = KitLayers.Mask(KitLayers.Enemy);
        var swing = PlaceholderArt.Box(o.Transform, attack.HitBoxOffset, attack.HitBoxSize, new Color32(255, 240, 150, 170), sortingOrder: 11);
        swing.Enabled = false;
        o.AddComponent<MeleeSwingArt>().Art = swing;
        o.AddComponent<InvulnerabilityBlink>();
        return c;
    }

    public static Character CreatePatrolEnemy(string name, Transform? parent = null, float startDirection = 1f)
    {
        var c = Create(name, parent, KitLayers.Enemy, CharacterType.AI, new Color32(220, 70, 60, 255));
        var o = c.SceneObject;
        o.GetComponent<CharacterHorizontalMovement>()!.WalkSpeed = 2f;
        var health = o.GetComponent<Health>()!;
        health.MaximumHealth = 2;
        health.InvulnerabilityDuration = 0.2f;
        health.DestroyOnDeath = true;
        health.DelayBeforeDestruction = 0.3f;
        o.AddComponent<PatrolBrain>().StartDirection = startDirection;
        o.AddComponent<DamageOnTouch>();
        return c;
    }

    private static Character Create(string name, Transform? parent, int layer, CharacterType type, Color32 colour)
    {
        var o = SceneObject.Create(name, parent);
        o.Layer = layer;
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = BodySize;
        box.Offset = new Vector2(0f, BodySize.y * 0.5f);
        box.IsTrigger = true;
        o.AddComponent<CharacterMotor2D>();
        o.AddComponent<Health>();
        o.AddComponent<CharacterHorizontalMovement>();
        o.AddComponent<CharacterPause>();
        var character = o.AddComponent<Character>();
        character.Type = type;
        PlaceholderArt.Box(o.Transform, new Vector2(0f, BodySize.y * 0.5f), BodySize, colour, sortingOrder: 10);
        return character;
    }
}
