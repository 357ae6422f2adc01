using Wordvale.Engine;

namespace Velnix.Network;

/// <summary>
/// Calls the content service by method name through the engine's own web requests. Only
/// connection errors are logged and read as ""; HTTP error statuses still give their body.
/// </summary>
public static class VEngineWebRequest
{
    /// <summary>Sends <paramref name="req"/> and gives its body, or null after a connection error (logged).</summary>
    public static async Task<byte[]?> SendWebRequest(WebRequest req)
    {
        ArgumentNullException.ThrowIfNull(req);
        await req;
        var result = req.Result!;
        if (result.Outcome == WebOutcome.ConnectionError)
        {
            VLogger.WriteError("{0}", result.Error);
            return null;
        }

        return result.Body;
    }

    /// <summary>GET to the address with the pairs, or a form POST whose body is the first parameter; "" for other methods.</summary>
    public static async Task<string> SendWebMessageText(eWebRequestMethod method_type, string method_name, List<string> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var address = VWebBase.MakeUrl(VWebBase.BaseUrl, method_name, parameters);
        using var request = method_type switch
        {
            eWebRequestMethod.Get => WebRequest.Get(address),
            eWebRequestMethod.Post => WebRequest.Post(address, FormBody(parameters.Count > 0 ? parameters[0] : ""), "application/x-www-form-urlencoded"),
            _ => null,
        };
        return request == null ? "" : await TextOf(request);
    }

    /// <summary>
    /// GET; POST of a form (string map), or multipart sections with an optional boundary
    /// (<paramref name="data2"/> as bytes); PUT of a text or bytes. Other data is an error; other methods give "".
    /// </summary>
    public static async Task<string> SendWebMessageText(eWebRequestMethod method_type, string method_name, object data1, object? data2 = null)
    {
        var address = VWebBase.MakeUrl(VWebBase.BaseUrl, method_name, []);
        using var request = method_type switch
        {
            eWebRequestMethod.Get => WebRequest.Get(address),
            eWebRequestMethod.Post => data1 switch
            {
                Dictionary<string, string> fields => WebRequest.PostForm(address, fields),
                List<WebFormPart> parts when data2 is byte[] boundary => WebRequest.PostMultipart(address, parts, System.Text.Encoding.ASCII.GetString(boundary)),
                List<WebFormPart> parts => WebRequest.PostMultipart(address, parts),
                _ => throw new ArgumentException($"A POST needs a string map or a list of form parts, not {Describe(data1)}.", nameof(data1)),
            },
            eWebRequestMethod.Put => data1 switch
            {
                string text => WebRequest.Put(address, text),
                byte[] bytes => WebRequest.Put(address, bytes),
                _ => throw new ArgumentException($"A PUT needs a text or bytes, not {Describe(data1)}.", nameof(data1)),
            },
            _ => null,
        };
        return request == null ? "" : await TextOf(request);
    }

    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, List<string> parameters) =>
        VWebBase.ParseWebResponse(await SendWebMessageText(method_type, method_name, parameters));

    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, object data1, object? data2 = null) =>
        VWebBase.ParseWebResponse(await SendWebMessageText(method_type, method_name, data1, data2));

    public static async Task<(string? Status, T? Data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, List<string> parameters) =>
        VWebBase.ParseWebResponse<T>(await SendWebMessageText(method_type, method_name, parameters));

    public static async Task<(string? Status, T? Data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, object data1, object? data2 = null) =>
        VWebBase.ParseWebResponse<T>(await SendWebMessageText(method_type, method_name, data1, data2));

    private static async Task<string> TextOf(WebRequest request)
    {
        var body = await SendWebRequest(request);
        return body == null ? "" : request.Result!.Text ?? System.Text.Encoding.UTF8.GetString(body);
    }

    // The first parameter is the whole form body, URL-encoded as one value.
    private static byte[] FormBody(string value) => System.Text.Encoding.UTF8.GetBytes(Uri.EscapeDataString(value));

    private static string Describe(object? data) => data == null ? "null" : data.GetType().Name;
}
