namespace Wordvale.Protocol;

/// <summary>The stars a clear earns by how long it took.</summary>
public static class StarRule
{
    public const int MaxStars = 3;

    /// <summary>3 up to 120 s, 2 up to 240 s, 1 up to 300 s, 0 after.</summary>
    public static int ForClear(int seconds) => seconds switch
    {
        > 300 => 0,
        <= 120 => 3,
        <= 240 => 2,
        _ => 1,
    };
}
