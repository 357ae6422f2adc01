namespace Wordvale.SchoolServer.Dashboard;

/// <summary>The teacher of the request, as read from the database on every request.</summary>
public sealed record SignedInTeacher(int Id, string LoginId, string Name, int SchoolId, string SchoolName, bool IsAdmin);
