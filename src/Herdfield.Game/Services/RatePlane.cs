/*
 * Turns a star choice into a store visit or a feedback mail. UpdateStarNumState lights the stars
 * and passes the count to CheckIsNeedSendEmail, which stores the flags that the rate and feedback
 * handlers read on a later click. Both handlers record a finished choice by writing 1 to the
 * Rateus profile key, which also keeps the RateUs window from opening by itself. Closing the panel
 * writes nothing to the profile.
 */
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;
using Herdfield.Game.Shell;
using VexoFramework.Events;
using VexoFramework.Utilities;

namespace Herdfield.Game.Services;

/// <summary>
/// The star panel: choose one to five stars, then rate (four or five go to the store page) or send
/// feedback (one to three). The menu opens it on every fourth visit within a run.
/// </summary>
public sealed class RatePlane : Component
{
    /// <summary>
    /// Null until a panel has been created; a panel created later takes the place of the earlier
    /// one.
    /// </summary>
    public static RatePlane? instance;

    private Button? _closeBtn;
    private Button? _rateBtn;
    private Button? _sendEmailBtn;
    private UIText? _textTips;

    /// <summary>The star fill images, first star first.</summary>
    public List<Image> _starList = new();

    public bool isToAppStore;
    /// <summary>
    /// Lets OnClickRateBtn tell a low rating from no choice at all, since isToAppStore is false in
    /// both cases.
    /// </summary>
    public bool isChangeStar;

    /// <summary>The feedback button's colour while it cannot be used.</summary>
    public Color noClickColor = Color.Black;

    private bool _isNeedSendEmail;
    private int _starNum;

    /// <summary>The product name and version the feedback mail carries.</summary>
    public string productName = "Herdfield";

    public string version = "1.0";

    public int StarNum => _starNum;

    protected override void OnCreated()
    {
        instance = this;
        _closeBtn = GameUtility.FindDeepChild(Object, "Button_Close")?.Object.GetComponent<Button>();
        _rateBtn = GameUtility.FindDeepChild(Object, "Button_RateUs")?.Object.GetComponent<Button>();
        _sendEmailBtn = GameUtility.FindDeepChild(Object, "Button_SendEmail")?.Object.GetComponent<Button>();
        _textTips = GameUtility.FindDeepChild(Object, "Text_StarTips")?.Object.GetComponent<UIText>();
        EventTriggerListener.OnClickAddListener(_closeBtn, OnClickCloseBtn);
        EventTriggerListener.OnClickAddListener(_rateBtn, OnClickRateBtn);
        EventTriggerListener.OnClickAddListener(_sendEmailBtn, OnClickEmailBtn);
    }

    protected override void OnEnabled()
    {
        _rateBtn?.Object.SetActive(true);
        _sendEmailBtn?.Object.SetActive(true);
        _textTips?.Object.SetActive(true);
        foreach (var star in _starList) star.Enabled = false;
    }

    public void UpdateStarNumState(int starNum)
    {
        // Indexes start at 0, so starNum 3 lights images 0, 1 and 2, and 0 lights none.
        for (int i = 0; i < _starList.Count; i++) _starList[i].Enabled = i <= starNum - 1;
        CheckIsNeedSendEmail(starNum);
    }

    public void CheckIsNeedSendEmail(int starNum)
    {
        _starNum = starNum;
        isChangeStar = true;
        isToAppStore = starNum > 3;
        _isNeedSendEmail = RateManager.ChceckIsNeedSendEmail(starNum);
        var image = _sendEmailBtn?.Object.GetComponent<Image>();
        // Only a tint: 3 gives white, 4 gives noClickColor. The click itself is held back by
        // _isNeedSendEmail in OnClickEmailBtn.
        if (image != null) image.Colour = starNum < 4 ? Color.White : noClickColor;
    }

    public void OnClickCloseBtn() => Object.SetActive(false);

    /// <summary>
    /// Five stars hide the panel, set Rateus and call RateGame; two stars hide it and set Rateus;
    /// with no choice made it only hides.
    /// </summary>
    public void OnClickRateBtn()
    {
        Object.SetActive(false);
        if (isToAppStore)
        {
            Runtime.Profile.SetInt(ProfileKeys.Rateus, 1);
            RateManager.GetInstance().RateGame();
        }
        else if (isChangeStar)
        {
            Runtime.Profile.SetInt(ProfileKeys.Rateus, 1);
        }
    }

    public void OnClickEmailBtn()
    {
        // Returns before hiding, so a click that needs no mail leaves the panel open.
        if (!_isNeedSendEmail) return;
        Object.SetActive(false);
        Runtime.Profile.SetInt(ProfileKeys.Rateus, 1);
        var manager = RateManager.GetInstance();
        manager.SendEmail(productName + " " + version, manager.emailUrl);
    }
}
