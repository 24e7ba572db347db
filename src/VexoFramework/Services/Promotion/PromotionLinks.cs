/*
 * Turns a package identifier into a store link, with or without a referrer, and gives it to the
 * desktop's opener; both public methods end in Open, which takes a null link as a refused
 * identifier and logs it.
 */
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using VexoFramework.Utilities;

namespace VexoFramework.Services.Promotion;

/// <summary>Opens store pages of advertised apps through the desktop's link opener; a malformed identifier opens nothing.</summary>
internal static class PromotionLinks
{
    public static void OpenWithReferrer(GameRuntime runtime, string packageId, string medium)
    {
        // With no manager alive the referrer is built from an empty identifier.
        string self = PromotionGameManager.instance?.selfPackageId ?? "";
        Open(runtime, StoreLink.WithReferrer(packageId, self, medium), packageId);
    }

    public static void OpenPlain(GameRuntime runtime, string packageId) => Open(runtime, StoreLink.ForPackage(packageId), packageId);

    private static void Open(GameRuntime runtime, string? link, string packageId)
    {
        if (link == null)
        {
            runtime.Log.Warning("not a package identifier, no store link: " + packageId);
            return;
        }
        DesktopLinkOpener.Of(runtime).Open(link);
    }
}
