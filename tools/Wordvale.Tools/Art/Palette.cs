/*
 * Holds the shared colours that the drawing code picks by name, each parsed from a hex string by
 * Rgba.Hex when the class is initialised. Many come as a base with a light or dark partner, which
 * drawing code lays on as highlights and shaded edges. Changing a value alters every generated
 * picture that uses it, so the generated files then differ from those already written.
 */
namespace Wordvale.Tools.Art;

/// <summary>The generated art's colours: bright, warm and few, with one dark plum for every outline.</summary>
internal static class Palette
{
    /// <summary>
    /// Also drawn as the star's eyes, besides being passed to PixelImage.Outline.
    /// </summary>
    public static readonly Rgba Outline = Rgba.Hex("#2b1d3a");
    public static readonly Rgba White = Rgba.Hex("#ffffff");

    public static readonly Rgba Grass = Rgba.Hex("#5fd35a");
    public static readonly Rgba GrassLight = Rgba.Hex("#a4ee72");
    public static readonly Rgba GrassDark = Rgba.Hex("#36a04c");

    public static readonly Rgba Dirt = Rgba.Hex("#c27a44");
    public static readonly Rgba DirtLight = Rgba.Hex("#dc9a5e");
    public static readonly Rgba DirtDark = Rgba.Hex("#93552f");
    public static readonly Rgba Pebble = Rgba.Hex("#e8b27a");

    public static readonly Rgba Stone = Rgba.Hex("#a3acc0");
    public static readonly Rgba StoneLight = Rgba.Hex("#cdd4e2");
    public static readonly Rgba StoneDark = Rgba.Hex("#6f7892");

    public static readonly Rgba Wood = Rgba.Hex("#dc9f58");
    public static readonly Rgba WoodLight = Rgba.Hex("#f4c57e");
    public static readonly Rgba WoodDark = Rgba.Hex("#9c6333");

    /// <summary>
    /// The flag pole is two pixels wide: Metal fills both columns, then MetalDark covers the right
    /// one.
    /// </summary>
    public static readonly Rgba Metal = Rgba.Hex("#e3e9f1");
    public static readonly Rgba MetalDark = Rgba.Hex("#8f9bb0");

    public static readonly Rgba HillFar = Rgba.Hex("#b5e3c0");
    public static readonly Rgba HillFarLight = Rgba.Hex("#cdeed3");
    public static readonly Rgba HillNear = Rgba.Hex("#86cf95");
    public static readonly Rgba HillNearLight = Rgba.Hex("#a2dcab");
    public static readonly Rgba CloudShade = Rgba.Hex("#d9ecff");

    public static readonly Rgba Skin = Rgba.Hex("#ffd2a8");
    public static readonly Rgba SkinShade = Rgba.Hex("#f0ad82");
    public static readonly Rgba Blush = Rgba.Hex("#ff8f9a");
    public static readonly Rgba Hair = Rgba.Hex("#7a4a2a");
    public static readonly Rgba HairLight = Rgba.Hex("#a46a3c");
    public static readonly Rgba Cap = Rgba.Hex("#ff5d5d");
    public static readonly Rgba CapLight = Rgba.Hex("#ff8b7a");
    public static readonly Rgba Shirt = Rgba.Hex("#3fa7ff");
    public static readonly Rgba ShirtLight = Rgba.Hex("#7cc6ff");
    public static readonly Rgba ShirtDark = Rgba.Hex("#2a78d4");
    public static readonly Rgba Pants = Rgba.Hex("#4a4fb8");
    public static readonly Rgba Shoe = Rgba.Hex("#6a3d2a");
    /// <summary>
    /// Same value as Outline. PixelImage.Recolor matches by colour value, so recolouring one in a
    /// picture would change the other too.
    /// </summary>
    public static readonly Rgba Eye = Rgba.Hex("#2b1d3a");

    /// <summary>
    /// The hurt frame has no entry of its own: EnemyArt lightens Slime by 0.55 for it.
    /// </summary>
    public static readonly Rgba Slime = Rgba.Hex("#c47dff");
    public static readonly Rgba SlimeLight = Rgba.Hex("#e2bcff");
    public static readonly Rgba SlimeDark = Rgba.Hex("#9150d8");

    /// <summary>
    /// A coin's front is Gold inside a GoldDark rim; its back is an even mix of the two.
    /// </summary>
    public static readonly Rgba Gold = Rgba.Hex("#ffd43b");
    public static readonly Rgba GoldLight = Rgba.Hex("#fff3a0");
    public static readonly Rgba GoldDark = Rgba.Hex("#e59a1c");

    /// <summary>
    /// CheckpointArt picks the On pair for the raised flag and the Off pair for the lowered one.
    /// </summary>
    public static readonly Rgba FlagOn = Rgba.Hex("#4fd46a");
    public static readonly Rgba FlagOnLight = Rgba.Hex("#9af0a4");
    public static readonly Rgba FlagOff = Rgba.Hex("#ff6b6b");
    public static readonly Rgba FlagOffLight = Rgba.Hex("#ffa3a3");
}
