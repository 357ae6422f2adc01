namespace Wordvale.SchoolServer.Data;

/// <summary>
/// A teacher's account for the class pages. A teacher sees the classes that belong to them; a
/// school admin every class of the school.
/// </summary>
public sealed class Teacher
{
    public int Id { get; set; }

    public int SchoolId { get; set; }

    public School School { get; set; } = null!;

    /// <summary>The sign-in id, stored in lower case like pupils' ids.</summary>
    public string LoginId { get; set; } = "";

    public string Name { get; set; } = "";

    /// <summary>Hashed like pupils' passwords; empty for an account that has no password yet and cannot sign in.</summary>
    public string PasswordHash { get; set; } = "";

    public bool IsAdmin { get; set; }

    /// <summary>Raised whenever the password changes, so that sign-ins made before no longer hold.</summary>
    public int SessionStamp { get; set; }

    public DateTime CreatedAt { get; set; }

    public List<SchoolClass> Classes { get; } = [];
}
