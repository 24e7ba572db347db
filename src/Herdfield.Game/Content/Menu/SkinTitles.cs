using Herdfield.Game.Content.Models;

namespace Herdfield.Game.Content.Menu;

/// <summary>The names the shop and the skin viewer show for each skin.</summary>
public static class SkinTitles
{
    public static string Of(int index) => index >= 0 && index < SkinCatalog.All.Length ? SkinCatalog.All[index].Title : "Skin " + (index + 1);
}
