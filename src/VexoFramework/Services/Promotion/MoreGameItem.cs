using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;
using VexoFramework.Events;
using VexoFramework.Utilities;

namespace VexoFramework.Services.Promotion;

/// <summary>One app of the more-games panel: its icon, its name and an install button that opens its store page.</summary>
public sealed class MoreGameItem : Component
{
    private Image? _iconImage;
    private Button? _installBtn;
    private UIText? _gameNameTxt;
    private CommonPromotionGameInfo? _ami;
    private bool _bound;
    private Herdfield.Engine.Rendering.Texture? _shownIcon;

    public CommonPromotionGameInfo? Entry => _ami;

    protected override void OnCreated() => Bind();

    protected override void OnCopied(CopyMap map)
    {
        _bound = false;
        _shownIcon = null;
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _iconImage = Transform.Find("Image_Icon")?.Object.GetComponent<Image>();
        _installBtn = Transform.Find("Button_Install")?.Object.GetComponent<Button>();
        _gameNameTxt = Transform.Find("Text_GameName")?.Object.GetComponent<UIText>();
        EventTriggerListener.OnClickAddListener(_installBtn, OnClickInstall);
    }

    private void OnClickInstall()
    {
        if (_ami != null) PromotionLinks.OpenPlain(Runtime, _ami.commonGamePackageId);
    }

    public void UpdateMoreGameItem(CommonPromotionGameInfo ami)
    {
        ArgumentNullException.ThrowIfNull(ami);
        Bind();
        _ami = ami;
        // The panel refills on every icon that arrives: an icon already on show is not copied again.
        if (ami.commonGameIconTexture != null && _iconImage != null && !ReferenceEquals(ami.commonGameIconTexture, _shownIcon))
        {
            _iconImage.Sprite = GameUtility.TextureToSprite(ami.commonGameIconTexture);
            _shownIcon = ami.commonGameIconTexture;
        }
        if (_gameNameTxt != null) _gameNameTxt.Text = ami.gameName;
    }

    public void Clear() => _ami = null;
}
