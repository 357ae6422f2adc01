namespace Wordvale.Protocol;

/// <summary>The values of the "result" field.</summary>
public static class AttemptResult
{
    public const int Failed = 0;

    public const int Cleared = 1;
}
