using System.Web;
using Velnix;

/// <summary>
/// Where an app link's login token enters the game. The platform calls these by name with the link
/// it received; nothing in the game calls them.
/// </summary>
public class DeepLinkManager : BaseBehaviour
{
    /// <summary>Logged when a link's token is taken, and only then (never the token itself).</summary>
    public const string TokenTakenLine = "[DeepLinkManager] A login token came with the link; the next sign-in sends it.";

    /// <summary>The query value of <paramref name="key"/> in an absolute URI (names in any case, repeats joined by commas); none when missing or malformed.</summary>
    public string? GetQueryParameter(string url, string key)
    {
        try
        {
            var uri = new Uri(url, UriKind.Absolute);
            return HttpUtility.ParseQueryString(uri.Query)[key];
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            EngineLog.Error("URL 파싱 중 오류 발생: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Takes a link's login token for the next user-information request. Only a token of the right
    /// form, and only while no one is signed in: a link must not swap the pupil mid-game.
    /// </summary>
    public void DeepLinkHandle(string? uuid)
    {
        if (uuid is null)
        {
            return;
        }
        if (!NetworkManager.IsLoginToken(uuid))
        {
            EngineLog.Warning("[DeepLinkManager] The link's login token is not 16 hexadecimal digits; ignored.");
            return;
        }
        if (NetworkManager.isLogin || NetworkManager.isLoginning)
        {
            EngineLog.Warning("[DeepLinkManager] A pupil is signed in already; the link's login token is ignored.");
            return;
        }
        NetworkManager.uuid = uuid;
        EngineLog.Info(TokenTakenLine);
    }
}
