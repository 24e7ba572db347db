namespace VexoFramework.Utilities;

/// <summary>Store page links for advertised apps; only a well-formed reverse-DNS package identifier becomes a link.</summary>
public static class StoreLink
{
    public const string Plain = "market://details?id=";

    public const string ReferrerFormat = "market://details?id={0}&referrer=utm_source%3D{1}%26utm_medium%3D{2}%26utm_campaign%3D{3}";

    private static readonly System.Text.CompositeFormat Referrer = System.Text.CompositeFormat.Parse(ReferrerFormat);

    /// <summary>Two or more dot-separated labels of letters, digits and underscores, each starting with a letter.</summary>
    public static bool IsPackageId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 150) return false;
        int labels = 0, labelLength = 0;
        foreach (char c in id)
        {
            if (c == '.')
            {
                if (labelLength == 0) return false;
                labels++;
                labelLength = 0;
                continue;
            }
            bool ok = labelLength == 0 ? char.IsAsciiLetter(c) : char.IsAsciiLetterOrDigit(c) || c == '_';
            if (!ok) return false;
            labelLength++;
        }
        return labelLength > 0 && labels >= 1;
    }

    /// <summary>The plain store link, or null for an identifier that is not well formed.</summary>
    public static string? ForPackage(string? packageId) => IsPackageId(packageId) ? Plain + packageId : null;

    /// <summary>The link with our own identifier as the source and campaign and the placement as the medium.</summary>
    public static string? WithReferrer(string? packageId, string selfPackageId, string medium) =>
        IsPackageId(packageId) && IsPackageId(selfPackageId)
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Referrer, packageId, selfPackageId, medium, selfPackageId)
            : null;
}
