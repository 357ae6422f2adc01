namespace Wordvale.SchoolServer.Admin;

/// <summary>A pupil to add: login id, name, grade (1 to 6), number in the class roll, and a password or none to make one.</summary>
public sealed record PupilEntry(string LoginId, string Name, int Grade, int? Number, string? Password);

/// <summary>A pupil added with a password made for them, to hand over.</summary>
public sealed record NewPassword(string LoginId, string Name, string Password);

/// <summary>One pupil's line of the progress list.</summary>
public sealed record ProgressRow(
    string School,
    string Class,
    int? Number,
    string LoginId,
    string Name,
    int Grade,
    int StagesCleared,
    string LastStage,
    int Stars,
    TimeSpan PlayTime);
