/*
 * Rotates an icon through the common apps supplied by PromotionGameManager. Enabling the
 * component, or the icon-changed event while nothing is on show, calls UpdateShowMessage, which
 * takes the next entry and hands it to ChangeSprite. That shows the widgets and sets two
 * timestamps which OnFrame polls: one starts the BlingGif badge shortly afterwards, the other asks
 * for the next app. Sprites are cached per texture for the component's lifetime.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;
using VexoFramework.Events;
using VexoFramework.Utilities;

namespace VexoFramework.Services.Promotion;

/// <summary>
/// One of our other apps at a time, changing every 15 s of game time, with its advertisement badge
/// (the child "Image_Ads"); a press opens the app's store page.
/// </summary>
public sealed class AdsPromotionIcon : Component
{
    private Image? _iconImage;
    private Image? _image_Ads;
    private Button? _iconBtn;
    private CommonPromotionGameInfo? _adsMessageItem;
    private float _updateSpakeTime = 15f;
    private double _nextUpdateTime;
    private bool _isStartTiming;
    private const float BlingDelay = 0.1f;
    /// <summary>
    /// NaN means that no badge start is pending.
    /// </summary>
    private double _blingAt = double.NaN;
    private ScaleTween? _tween;
    /// <summary>
    /// Kept in a field so that the delegate added in OnEnabled is the one removed in OnDisabled.
    /// </summary>
    private Action? _onIconDownLoad;
    /// <summary>
    /// Keyed by object identity, so two textures share a sprite only if they are the same instance.
    /// </summary>
    private Dictionary<Texture, Sprite> _sprites = new(ReferenceEqualityComparer.Instance);

    public CommonPromotionGameInfo? Showing => _adsMessageItem;

    protected override void OnCreated()
    {
        _onIconDownLoad = OnIconDownLoad;
        _iconImage = GetComponent<Image>();
        _iconBtn = GetComponent<Button>();
        _tween = GetComponent<ScaleTween>();
        _image_Ads = Transform.Find("Image_Ads")?.Object.GetComponent<Image>();
        // All widgets stay off until ChangeSprite has an app, so no empty icon can be seen or
        // pressed.
        if (_image_Ads != null) _image_Ads.Enabled = false;
        if (_tween != null) _tween.Enabled = false;
        if (_iconBtn != null) _iconBtn.Enabled = false;
        if (_iconImage != null) _iconImage.Enabled = false;
        EventTriggerListener.OnClickAddListener(_iconBtn, OnClickIconBtn);
    }

    protected override void OnCopied(CopyMap map)
    {
        // The copied delegate would still call the original component, so the copy makes its own,
        // and its own sprite cache as well.
        _onIconDownLoad = OnIconDownLoad;
        _sprites = new(ReferenceEqualityComparer.Instance);
    }

    protected override void OnEnabled()
    {
        UpdateShowMessage();
        EventDispatcher.GetInstance().GetEventManagerInstance.AddEventListener("On_Common_Recommented_Icon_Chanegd", _onIconDownLoad!);
    }

    protected override void OnDisabled()
    {
        // Drops a pending badge start, which would otherwise fire on the first frame after
        // enabling again.
        _blingAt = double.NaN;
        EventDispatcher.GetInstance().GetEventManagerInstance.RemoveEventListener("On_Common_Recommented_Icon_Chanegd", _onIconDownLoad!);
    }

    private void OnIconDownLoad()
    {
        PrepareSprites();
        // An app already on show keeps its turn; the event only fills an empty icon.
        if (_adsMessageItem == null) UpdateShowMessage();
    }

    // Every icon of the catalogue gets its sprite as the catalogue arrives, so a turn of the rotation copies nothing.
    private void PrepareSprites()
    {
        var manager = PromotionGameManager.instance;
        if (manager == null) return;
        foreach (var info in manager.CommonPromotionGameInfoList)
            if (info.commonGameIconTexture is { } icon) SpriteOf(icon);
    }

    private void UpdateShowMessage()
    {
        var manager = PromotionGameManager.instance;
        if (manager == null) return;
        PrepareSprites();
        _adsMessageItem = manager.GetIconAdsMessageItem();
        // Without an entry no new turn is timed, so the rotation rests until the icon-changed
        // event or the next enabling.
        if (_adsMessageItem != null) ChangeSprite();
    }

    private void ChangeSprite()
    {
        var icon = _adsMessageItem!.commonGameIconTexture;
        if (_iconImage != null)
        {
            _iconImage.Enabled = true;
            // An entry whose texture has not arrived leaves the previous sprite in place.
            if (icon != null) _iconImage.Sprite = SpriteOf(icon);
        }
        if (_image_Ads != null) _image_Ads.Enabled = true;
        if (_iconBtn != null) _iconBtn.Enabled = true;
        // A turn begun at 40 s ends on the first frame after 55 s.
        _nextUpdateTime = Time.Time + _updateSpakeTime;
        _isStartTiming = true;
        if (_tween != null)
        {
            _tween.Enabled = true;
            // The small scale is set before Restart so that the tween begins from it.
            Transform.LocalScale = new Vector3(0.3f);
            _tween.Restart();
        }
        // A timestamp rather than a job: a turn of the rotation allocates nothing.
        _blingAt = Time.Time + BlingDelay;
    }

    // Each icon is copied into a sprite once, not on every turn of the rotation.
    private Sprite SpriteOf(Texture icon)
    {
        if (!_sprites.TryGetValue(icon, out var sprite))
        {
            sprite = GameUtility.TextureToSprite(icon);
            _sprites[icon] = sprite;
        }
        return sprite;
    }

    protected override void OnFrame()
    {
        // The small tolerance accepts a frame time that misses the due time only by floating-point
        // rounding.
        if (!double.IsNaN(_blingAt) && Time.Time >= _blingAt - 1e-9)
        {
            _blingAt = double.NaN;
            BlingGif.instance?.BlingBling(true);
        }
        if (_isStartTiming && Time.Time > _nextUpdateTime)
        {
            // Cleared before the update because ChangeSprite sets it again; in the reverse order
            // the rotation would stop after one turn.
            _isStartTiming = false;
            UpdateShowMessage();
        }
    }

    private void OnClickIconBtn()
    {
        if (_adsMessageItem != null) PromotionLinks.OpenWithReferrer(Runtime, _adsMessageItem.commonGamePackageId, "Common");
    }
}
