namespace Wordvale.SchoolServer.Admin;

/// <summary>An admin command that cannot be done as asked; the message says why, and nothing was changed.</summary>
public sealed class AdminException(string message) : Exception(message);
