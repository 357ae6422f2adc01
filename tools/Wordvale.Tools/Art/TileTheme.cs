namespace Wordvale.Tools.Art;

/// <summary>What stands on a stage's far background layer.</summary>
internal enum Backdrop
{
    Hills,
    Pines,
    Sea,
    Mountains,
    Rocks,
    Towers,
}

/// <summary>
/// A stage's look: the colours its ground tiles and background are drawn in, its far layer and its
/// sky (which the level's camera clears to). Outlines, planks and spikes are the house's own.
/// </summary>
internal sealed record TileTheme(
    string Name,
    string Sky,
    Backdrop Backdrop,
    Rgba Grass, Rgba GrassLight, Rgba GrassDark,
    Rgba Dirt, Rgba DirtLight, Rgba DirtDark, Rgba Pebble,
    Rgba Stone, Rgba StoneLight, Rgba StoneDark,
    Rgba HillFar, Rgba HillFarLight, Rgba HillNear, Rgba HillNearLight,
    Rgba Cloud, Rgba CloudShade)
{
    public static readonly TileTheme Meadow = new("Meadow", "#8FD3FF", Backdrop.Hills,
        Palette.Grass, Palette.GrassLight, Palette.GrassDark,
        Palette.Dirt, Palette.DirtLight, Palette.DirtDark, Palette.Pebble,
        Palette.Stone, Palette.StoneLight, Palette.StoneDark,
        Palette.HillFar, Palette.HillFarLight, Palette.HillNear, Palette.HillNearLight,
        Palette.White, Palette.CloudShade);

    /// <summary>The stages after the meadow, in order: stage 2 is the forest.</summary>
    public static readonly IReadOnlyList<TileTheme> Stages =
    [
        new("Forest", "#A8DCC0", Backdrop.Pines,
            H("#3fae52"), H("#6fd36b"), H("#23803f"),
            H("#7a4f33"), H("#96653f"), H("#56361f"), H("#a97c52"),
            H("#8d9a8a"), H("#b5c2b0"), H("#5f6c5d"),
            H("#4f8f6a"), H("#6aa881"), H("#2f7a4a"), H("#46935f"),
            H("#f2fff4"), H("#cfe8d6")),
        new("Beach", "#7FD0FF", Backdrop.Sea,
            H("#f7e08a"), H("#fff3bd"), H("#d9b95c"),
            H("#e8c77a"), H("#f3d898"), H("#c9a45a"), H("#fff0c8"),
            H("#c9b8a3"), H("#e5d8c6"), H("#9c8a76"),
            H("#4fb6e8"), H("#9adcf7"), H("#f0d48a"), H("#f8e4aa"),
            Palette.White, H("#dff3ff")),
        new("Snow", "#C9E3FF", Backdrop.Mountains,
            H("#f4f9ff"), H("#ffffff"), H("#c8d8ec"),
            H("#8fa6c4"), H("#aec2dc"), H("#6a7fa0"), H("#d4e2f2"),
            H("#a9b6cc"), H("#d3dcea"), H("#76839b"),
            H("#9fb4d6"), H("#c4d3ea"), H("#dfe9f6"), H("#f1f6fc"),
            Palette.White, H("#dbe6f5")),
        new("Cave", "#2A2233", Backdrop.Rocks,
            H("#7fae5a"), H("#a5cf79"), H("#567f3c"),
            H("#6b5a55"), H("#85736c"), H("#4b3e3b"), H("#9a8a80"),
            H("#7d7f8f"), H("#a2a4b3"), H("#55576a"),
            H("#4a3f4f"), H("#5d5063"), H("#3a3140"), H("#4a4052"),
            H("#6e6378"), H("#5a5064")),
        new("Castle", "#1D1B3A", Backdrop.Towers,
            H("#6d6fa8"), H("#9497cf"), H("#4b4d80"),
            H("#4a4470"), H("#5f5888"), H("#332e52"), H("#7a73a6"),
            H("#8a88a8"), H("#b3b1cc"), H("#5d5b7a"),
            H("#3a3466"), H("#f7d774"), H("#2b2850"), H("#3a3666"),
            H("#7d79a8"), H("#5f5b8a")),
    ];

    /// <summary>Where the stage's sheet lives.</summary>
    public string SheetPath => $"Art/Themes/{Name}/Tiles";

    private static Rgba H(string hex) => Rgba.Hex(hex);
}
