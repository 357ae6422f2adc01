namespace Wordvale.Architecture.Tests;

/// <summary>The documented list of names the game's design fixes although they break the naming rules.</summary>
internal static class FixedNames
{
    public const string File = "docs/fixed-names.txt";

    public static HashSet<string> Load()
    {
        var path = Path.Combine(LayerTests.RepositoryRoot(), File);
        return [.. System.IO.File.ReadLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'))];
    }
}
