using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Content.Menu;

/// <summary>Texts the menu writes while it runs ("Owned", "MAX"), in the labels' language.</summary>
public static class MenuWords
{
    /// <summary>The text of a label-table key in the system language; English where it has none.</summary>
    public static string Say(GameRuntime runtime, string key)
    {
        if (!MenuTexts.Has(key)) return key;
        var t = MenuTexts.Of(key);
        string? picked = runtime.Language.Code switch
        {
            "ru" => t.Rus,
            "ar" => t.Oman,
            "fr" => t.France,
            "vi" => t.Vietnam,
            "pt" => t.Brazil,
            _ => null,
        };
        return string.IsNullOrEmpty(picked) ? t.English : translateLanguages.Breaks(picked);
    }
}
