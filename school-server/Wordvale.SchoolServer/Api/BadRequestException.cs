namespace Wordvale.SchoolServer.Api;

/// <summary>A request the game could not have sent: answered with HTTP 400 and the reason, never retried.</summary>
internal sealed class BadRequestException(string message) : Exception(message);
