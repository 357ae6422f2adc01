using System.Net;
using Microsoft.AspNetCore.Html;

namespace Wordvale.SchoolServer.Dashboard;

/// <summary>Korean first with the English beside it, as the game speaks.</summary>
public static class Say
{
    public static IHtmlContent Both(string korean, string english) =>
        new HtmlString($"{WebUtility.HtmlEncode(korean)}<span class=\"en\" lang=\"en\">{WebUtility.HtmlEncode(english)}</span>");

    /// <summary>The same for places that take plain text only (titles, chart captions).</summary>
    public static string Plain(string korean, string english) => $"{korean} · {english}";
}
