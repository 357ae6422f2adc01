namespace Wordvale.SchoolServer.Data;

/// <summary>
/// A login token handed out by a successful login. Only its SHA-256 is stored, so the table
/// gives no one a way to act as a pupil.
/// </summary>
public sealed class LoginToken
{
    public long Id { get; set; }

    public int PupilId { get; set; }

    public Pupil Pupil { get; set; } = null!;

    /// <summary>Lower-case hexadecimal SHA-256 of the token's text.</summary>
    public string TokenHash { get; set; } = "";

    public DateTime CreatedAt { get; set; }

    public DateTime ExpiresAt { get; set; }
}
