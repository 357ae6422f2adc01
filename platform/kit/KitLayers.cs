using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>The layers the kit's defaults assume; levels put their objects on these.</summary>
public static class KitLayers
{
    public const int Ground = 8;
    public const int OneWayPlatform = 9;
    public const int Player = 10;
    public const int Enemy = 11;
    public const int Item = 12;

    public static int Mask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>
    /// Characters find ground and platforms with ray casts and each other with overlap queries, so
    /// their boxes need no contacts with ground, platforms or (enemies) each other; dropping those
    /// pairs keeps the physics step cheap in crowded levels.
    /// </summary>
    public static void ConfigureMatrix(PhysicsWorld2D world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var character in (ReadOnlySpan<int>)[Player, Enemy])
        {
            world.Layers.SetCollides(character, Ground, false);
            world.Layers.SetCollides(character, OneWayPlatform, false);
        }
        world.Layers.SetCollides(Enemy, Enemy, false);
    }
}
