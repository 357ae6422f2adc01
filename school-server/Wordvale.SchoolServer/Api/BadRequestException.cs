using Microsoft.AspNetCore.Http;

namespace Wordvale.SchoolServer.Api;

/// <summary>A request the game could not have sent: answered with an HTTP error (400 unless told) and the reason, never retried.</summary>
internal sealed class BadRequestException(string message, int status = StatusCodes.Status400BadRequest) : Exception(message)
{
    public int Status { get; } = status;
}
