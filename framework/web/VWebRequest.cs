/*
 * Turns a content-service method name into an address through VWebBase, sends it through
 * VWebClient, and hands the reply text back to VWebBase to parse. A parameter typed List<string>
 * selects the address form and any other type the JSON body form, so the static type of the
 * argument decides which methods are accepted. The private helpers return a null task, not a null
 * reply, to say that nothing was sent.
 */
namespace Velnix.Network;

/// <summary>Calls the content service by method name through <see cref="VWebClient"/>; "WrongUse" for a method a form does not send.</summary>
public static class VWebRequest
{
    /// <summary>
    /// Stands where the reply's status would be, so callers must compare with it before reading the
    /// result as an answer.
    /// </summary>
    public const string WrongUse = "WrongUse";

    /// <summary>GET or DELETE with the parameters as name and value pairs in the address.</summary>
    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, List<string> parameters)
    {
        // A failed request does not throw here: VWebClient logs it and gives an empty string,
        // which then goes to the parser like a reply.
        var sending = SendQuery(method_type, method_name, parameters);
        return sending == null ? WrongUse : VWebBase.ParseWebResponse(await sending);
    }

    /// <summary>POST, PUT or PATCH with <paramref name="data"/> as a JSON body.</summary>
    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, object data)
    {
        var sending = SendBody(method_type, method_name, data);
        return sending == null ? WrongUse : VWebBase.ParseWebResponse(await sending);
    }

    public static async Task<(string? Status, T? Data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, List<string> parameters)
    {
        var sending = SendQuery(method_type, method_name, parameters);
        return sending == null ? (WrongUse, default) : VWebBase.ParseWebResponse<T>(await sending);
    }

    public static async Task<(string? Status, T? Data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, object data)
    {
        var sending = SendBody(method_type, method_name, data);
        return sending == null ? (WrongUse, default) : VWebBase.ParseWebResponse<T>(await sending);
    }

    /// <summary>
    /// Returns null for anything but Get and Delete; the address is built before the method is
    /// looked at, but no request starts.
    /// </summary>
    private static Task<string>? SendQuery(eWebRequestMethod methodType, string methodName, List<string> parameters)
    {
        var address = VWebBase.MakeUrl(VWebBase.BaseUrl, methodName, parameters);
        return methodType switch
        {
            eWebRequestMethod.Get => VWebClient.GetStringAsync(address),
            eWebRequestMethod.Delete => VWebClient.DeleteStringAsync(address),
            _ => null,
        };
    }

    private static Task<string>? SendBody(eWebRequestMethod methodType, string methodName, object data)
    {
        // Checked before the body is made, so a refused method never serialises data; it also
        // leaves Patch as the only case for the last switch arm.
        if (methodType is not (eWebRequestMethod.Post or eWebRequestMethod.Put or eWebRequestMethod.Patch))
        {
            return null;
        }

        var address = VWebBase.MakeUrl(VWebBase.BaseUrl, methodName, []);
        // Null data throws here, and the caller sees the exception when it awaits SendWebMessage.
        var body = VWebClient.MakeJsonContent(data);
        return methodType switch
        {
            eWebRequestMethod.Post => VWebClient.PostStringAsync(address, body),
            eWebRequestMethod.Put => VWebClient.PutStringAsync(address, body),
            _ => VWebClient.PatchStringAsync(address, body),
        };
    }
}
