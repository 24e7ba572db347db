using System.Net;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using VexoFramework.Utilities;

namespace Herdfield.Game.Services;

/// <summary>Opens the store page and the feedback mail through the desktop's link handler.</summary>
public sealed class RateManager
{
    public static RateManager? instance;

    /// <summary>Where feedback mail goes; a setting.</summary>
    public string emailUrl = "feedback@herdfield.example";

    /// <summary>The game's package identifier, for its store page; a setting.</summary>
    public string packageId = "com.herdfieldgames.herdfield";

    /// <summary>Hands links to the desktop (one argument, no shell); none drops them.</summary>
    public ILinkOpener? opener;

    public Log? log;

    public static RateManager GetInstance() => instance ??= new RateManager();

    /// <summary>Ratings below 4 are asked for feedback instead of a store visit.</summary>
    public static bool ChceckIsNeedSendEmail(int starNum) => starNum < 4;

    public void RateGame()
    {
        var link = StoreLink.ForPackage(packageId);
        if (link == null)
        {
            log?.Warning("the package identifier is not a store name; no store page is opened");
            return;
        }
        opener?.Open(link);
    }

    public void SendEmail(string emailBody, string emailUrl)
    {
        var url = "mailto:" + MyEscapeURL(emailUrl) + "?subject=" + MyEscapeURL("My Subject") + "&body=" + MyEscapeURL(emailBody);
        log?.Info("url to open : " + url);
        opener?.Open(url);
    }

    /// <summary>Form escaping with blanks as "%20" instead of "+", as mail programs want.</summary>
    public static string MyEscapeURL(string url) => (WebUtility.UrlEncode(url) ?? "").Replace("+", "%20", StringComparison.Ordinal);
}
