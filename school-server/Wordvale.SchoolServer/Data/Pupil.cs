namespace Wordvale.SchoolServer.Data;

/// <summary>
/// An account that signs in to the game: a pupil of a class, or the one guest account that every
/// guest login shares. Its id is the user number the game sends back with its reports.
/// </summary>
public sealed class Pupil
{
    public int Id { get; set; }

    /// <summary>The login id, stored in lower case: ids are compared without regard to case.</summary>
    public string LoginId { get; set; } = "";

    public string Name { get; set; } = "";

    public int Grade { get; set; }

    public int? ClassId { get; set; }

    public SchoolClass? Class { get; set; }

    /// <summary>The pupil's number in the class roll.</summary>
    public int? Number { get; set; }

    public string PasswordHash { get; set; } = "";

    public bool IsGuest { get; set; }

    public DateTime CreatedAt { get; set; }

    /// <summary>
    /// When the pupil was taken off the class lists. The account can no longer sign in, but its
    /// attempts, words, stars and play time stay for the school's reports.
    /// </summary>
    public DateTime? RemovedAt { get; set; }
}
