namespace Velnix.Wordvale;

/// <summary>
/// The kinds of animal a level may hold: their <c>EnemyName</c>s, which are also the item list's
/// icon names ("01. Gui/animal_1" holds the first). Kept here once for the game, the art
/// generator and the level checker.
/// </summary>
public static class GmEnemyKinds
{
    public static readonly IReadOnlyList<string> All = ["Bunny", "Frog", "Chick", "Piggy", "Bear"];
}
