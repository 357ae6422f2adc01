namespace Wordvale.SchoolServer.Admin;

/// <summary>A pupil to add: login id, name, grade (1 to 6), number in the class roll, and a password or none to make one.</summary>
public sealed record PupilEntry(string LoginId, string Name, int Grade, int? Number, string? Password);

/// <summary>A pupil added with a password made for them, to hand over.</summary>
public sealed record NewPassword(string LoginId, string Name, string Password);

/// <summary>
/// One pupil's line of the progress list: the levels cleared (by reports that said so), the last
/// level reported, stars, play time, every attempt, and when the pupil last played (UTC).
/// </summary>
public sealed record ProgressRow(
    string School,
    string Class,
    int? Number,
    string LoginId,
    string Name,
    int Grade,
    int LevelsCleared,
    string LastStage,
    int Stars,
    TimeSpan PlayTime,
    int Attempts,
    DateTime? LastPlayedUtc);

/// <summary>
/// What removing a pupil does: the pupil leaves the class lists and their logins end; their
/// attempts, word results, stars and play time stay for the school's reports.
/// </summary>
public sealed record PupilRemoval(string LoginId, string Name, string School, string Class, int Attempts, int WordResults, int OpenLogins);
