/*
 * Plays a looping frame animation on an Image. OnCreated loads the sorted frames and publishes the
 * component through instance, which AdsPromotionIcon uses to start it; the "ON_Promotion_Ads_On"
 * event reaches the same BlingBling method. OnFrame then steps through the sprites on game time
 * while the flag is set.
 */
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;
using VexoFramework.Events;
using VexoFramework.Utilities;

namespace VexoFramework.Services.Promotion;

/// <summary>The animated badge beside the rotating icon: its frames (resource folder "BlingBling/", in name order) play while there is an app to show.</summary>
public sealed class BlingGif : Component, EventListener
{
    /// <summary>
    /// The component created last holds this; it is null before the first creation and after the
    /// holder is removed.
    /// </summary>
    public static BlingGif? instance;
    private Image? _blingImage;
    private bool _isBlingBling;
    private float _eachWaitingTime = 0.1f;
    private double _nextChangeTime;
    private int _gifIndex;
    private List<Sprite> _gifSpriteList = new();
    private Action<bool>? _onAdsOn;

    public bool IsAnimating => _isBlingBling;

    /// <summary>
    /// The frame to be drawn next, not the one on screen, because OnFrame advances the index right
    /// after drawing.
    /// </summary>
    public int FrameIndex => _gifIndex;

    protected override void OnCreated()
    {
        instance = this;
        _onAdsOn = BlingBling;
        _blingImage = GetComponent<Image>();
        _gifSpriteList = GetBlingBlingSprites();
        if (_blingImage != null) _blingImage.Enabled = false;
    }

    protected override void OnCopied(CopyMap map)
    {
        // The copy gets a separate list and a delegate bound to itself, so its events do not drive
        // the original.
        _gifSpriteList = new List<Sprite>(_gifSpriteList);
        _onAdsOn = BlingBling;
    }

    protected override void OnEnabled() => RegisterEvent();

    protected override void OnDisabled() => UnRegisterEvent();

    protected override void OnRemoved()
    {
        // Only the current holder clears the field, so removing an older badge leaves a newer one
        // reachable.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void RegisterEvent() => EventDispatcher.GetInstance().GetEventManagerInstance.AddEventListener("ON_Promotion_Ads_On", _onAdsOn!);

    public void UnRegisterEvent() => EventDispatcher.GetInstance().GetEventManagerInstance.RemoveEventListener("ON_Promotion_Ads_On", _onAdsOn!);

    /// <summary>The frames, sorted by name as text: "10" plays before "2", so frames carry leading zeros.</summary>
    public List<Sprite> GetBlingBlingSprites()
    {
        var list = new List<Sprite>(GameResources.Of(Runtime).LoadSprites("BlingBling/"));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>
    /// Keeps the frame index, so a badge switched off and on resumes where it stopped.
    /// </summary>
    public void BlingBling(bool isLoadOk)
    {
        _isBlingBling = isLoadOk;
        if (_blingImage != null) _blingImage.Enabled = isLoadOk;
    }

    protected override void OnFrame()
    {
        if (!_isBlingBling || _gifSpriteList.Count == 0 || Time.Time <= _nextChangeTime) return;
        if (_blingImage != null) _blingImage.Sprite = _gifSpriteList[_gifIndex];
        _nextChangeTime = Time.Time + _eachWaitingTime;
        // Wraps at the end: three frames run 0, 1, 2, 0. The count check above keeps the divisor
        // from being zero.
        _gifIndex = (_gifIndex + 1) % _gifSpriteList.Count;
    }
}
