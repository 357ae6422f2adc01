/*
 * Builds the JSON error body with time, status, reason phrase, path and message. Result wraps it
 * for an endpoint to return, WriteAsync sends it straight to the response, and both use Make, so
 * the bodies have the same shape.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace Wordvale.SchoolServer.Api;

/// <summary>HTTP failures, written in the one shape the game knows.</summary>
internal static class ErrorReplies
{
    public static IResult Result(HttpContext http, int status, string message) =>
        Results.Json(Make(http, status, message), ReplyJson.Readable.ErrorJson, statusCode: status);

    public static Task WriteAsync(HttpContext http, int status, string message)
    {
        // Set before the body is written, since the status can no longer change once the response
        // has started.
        http.Response.StatusCode = status;
        return http.Response.WriteAsJsonAsync(Make(http, status, message), ReplyJson.Readable.ErrorJson);
    }

    private static ErrorJson Make(HttpContext http, int status, string message)
    {
        // Falls back to the system clock when no TimeProvider is registered.
        var time = http.RequestServices.GetService(typeof(TimeProvider)) as TimeProvider ?? TimeProvider.System;
        return new ErrorJson(
            time.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            status,
            ReasonPhrases.GetReasonPhrase(status),
            http.Request.Path.Value ?? "",
            message);
    }
}
