using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Wordvale.SchoolServer.Api;

/// <summary>The fields of a request's URL-encoded form.</summary>
internal sealed class Form(IFormCollection fields)
{
    public static async Task<Form> ReadAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        if (!request.HasFormContentType)
        {
            throw new BadRequestException("The request must be a form post (application/x-www-form-urlencoded).");
        }

        try
        {
            return new Form(await request.ReadFormAsync(cancellationToken));
        }
        catch (InvalidDataException e)
        {
            throw new BadRequestException("The form cannot be read: " + e.Message);
        }
        catch (BadHttpRequestException e)
        {
            // Such as a body over the size limit (413).
            throw new BadRequestException("The form cannot be read: " + e.Message, e.StatusCode);
        }
        catch (IOException e) when (!request.HttpContext.RequestAborted.IsCancellationRequested)
        {
            // A multipart body that ends before its closing boundary.
            throw new BadRequestException("The form cannot be read: " + e.Message);
        }
    }

    /// <summary>The field's text; none when it is missing.</summary>
    public string? Text(string name) => fields.TryGetValue(name, out var value) ? value.ToString() : null;

    public int Integer(string name)
    {
        var text = Text(name) ?? throw new BadRequestException($"The field \"{name}\" is missing.");
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw new BadRequestException($"The field \"{name}\" must be a whole number.");
        }

        return value;
    }

    /// <summary>A whole number in a range, or none when the field is missing (an older game's form).</summary>
    public int? OptionalInteger(string name, int min, int max) => Text(name) is null ? null : Integer(name, min, max);

    public int Integer(string name, int min, int max)
    {
        var value = Integer(name);
        if (value < min || value > max)
        {
            throw new BadRequestException($"The field \"{name}\" must be from {min} to {max}.");
        }

        return value;
    }
}
