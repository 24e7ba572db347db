using System.Globalization;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Menu;

/// <summary>
/// The shop's cards, one per skin after the free one: each shows its skin and its price, or that
/// the player owns or wears it. Refreshed whenever the camera comes to the shop.
/// </summary>
public sealed class ShopShelf : Component
{
    /// <summary>Cards are named this followed by the skin index; pressing one opens the viewer on it.</summary>
    public const string ItemPrefix = "shopSkin";

    private static readonly Color PriceColour = new(0.88f, 0.6f, 0.05f);
    private static readonly Color OwnedColour = new(0.25f, 0.62f, 0.2f);

    private float _shownAt = float.NaN;

    protected override void OnStart()
    {
        var skins = Runtime.FindIncludingInactive("SkinCollector")?.GetComponent<SkinCollector>()?.skins;
        if (skins == null) return;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var card = t.GetChild(i);
            int index = IndexOf(card.Object.Name);
            var spot = card.Find("model");
            if (index < 1 || index >= skins.Length || spot == null) continue;
            Copy(skins[index], spot.Position, spot.Rotation, spot);
        }
        Refresh();
    }

    protected override void OnLateFrame()
    {
        var cam = Camera.Main(Runtime);
        if (cam == null) return;
        float x = cam.Transform.Position.X;
        if (x == _shownAt) return;
        _shownAt = x;
        if (x == MainMenu.ShopX) Refresh();
    }

    /// <summary>Prices, "Owned" and "Wearing" from the profile.</summary>
    public void Refresh()
    {
        var profile = Runtime.Profile;
        int worn = profile.GetInt(ProfileKeys.CurSkin);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var card = t.GetChild(i);
            int index = IndexOf(card.Object.Name);
            if (index < 1) continue;
            var price = card.Find("price")?.Object.GetComponent<TextMesh>();
            var coin = card.Find("priceCoin")?.Object.GetComponent<SpriteRenderer>();
            if (price == null) continue;
            bool owned = profile.GetInt(ProfileKeys.Skin(index)) == 1;
            price.Text = index == worn ? Content.Menu.MenuWords.Say(Runtime, "skinWorn") : owned ? Content.Menu.MenuWords.Say(Runtime, "skinOwned") : SkinPrices.Of(index).ToString(CultureInfo.InvariantCulture);
            price.Colour = owned || index == worn ? OwnedColour : PriceColour;
            price.Transform.LocalPosition = new System.Numerics.Vector3(owned || index == worn ? 0f : 0.18f, price.Transform.LocalPosition.Y, price.Transform.LocalPosition.Z);
            if (coin != null) coin.Visible = !owned && index != worn;
        }
    }

    private static int IndexOf(string name) =>
        name.StartsWith(ItemPrefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(ItemPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : -1;
}
