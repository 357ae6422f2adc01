namespace Wordvale.SchoolServer.Data;

/// <summary>
/// Login attempts of one key (a login id or an address) in one fixed time window. Kept in the
/// database so that every server instance in front of it counts the same attempts.
/// </summary>
public sealed class RateCounter
{
    public string Key { get; set; } = "";

    /// <summary>The window's number: seconds since 1970 divided by the window's length.</summary>
    public long Window { get; set; }

    public int Count { get; set; }
}
