/*
 * Runs a promotion window whose visible part is a child object that is switched on and off.
 * OnCreated looks up the widgets by name and wires the buttons; Space then leads through
 * CheckIsShowAdHighlyRecommented to a weighted draw, the picture update and the pulse. The drawn
 * entry stays in adhrm, which the download button reads to open the store page. Entries come from
 * PromotionGameManager, and nothing is shown while its list is empty.
 */
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;
using VexoFramework.Events;
using VexoFramework.Utilities;

namespace VexoFramework.Services.Promotion;

/// <summary>
/// The recommended-app window: one highly entry drawn by weight, its picture in a gently pulsing
/// frame and a download button. The Space key opens it.
/// </summary>
public sealed class AdHighlyRecommented : Component
{
    /// <summary>Only the first entries take part in the draw.</summary>
    public const int DrawnEntries = 8;

    private Transform? _recommentedSonTrans;
    private Transform? _animationLayerTrans;
    private RawImage? _recommentedImg;
    private Button? _closeBtn;
    private Button? _recommentedBgBtn;
    private Button? _openBtn;
    private Button? _selfAppBtn;
    /// <summary>
    /// Set at each showing and kept when the window hides, so it is null only before the first
    /// showing.
    /// </summary>
    private HighlyPromotionGameInfo? adhrm;
    private ScalePulse? _animationTweener;

    public HighlyPromotionGameInfo? Showing => adhrm;

    /// <summary>
    /// False also when the child was not found, since there is then nothing to show.
    /// </summary>
    public bool IsShown => _recommentedSonTrans != null && _recommentedSonTrans.Object.IsActiveSelf;

    protected override void OnCreated()
    {
        _recommentedSonTrans = GameUtility.FindDeepChild(Object, "RecommentedSonTrans");
        _animationLayerTrans = GameUtility.FindDeepChild(Object, "AnimationLayerTrans");
        var app = GameUtility.FindDeepChild(Object, "Image_App");
        // Picture and button sit on the same child, so a press on the picture acts like the
        // download button. Each lookup may give null, and later uses allow for it.
        _recommentedImg = app?.Object.GetComponent<RawImage>();
        _selfAppBtn = app?.Object.GetComponent<Button>();
        _closeBtn = GameUtility.FindDeepChild(Object, "Button_Close")?.Object.GetComponent<Button>();
        _recommentedBgBtn = GameUtility.FindDeepChild(Object, "Button_Bg")?.Object.GetComponent<Button>();
        _openBtn = GameUtility.FindDeepChild(Object, "Button_DownLoad")?.Object.GetComponent<Button>();
        EventTriggerListener.OnClickAddListener(_closeBtn, HideAdHighlyRecommented);
        EventTriggerListener.OnClickAddListener(_openBtn, OnClickOpenBtn);
        EventTriggerListener.OnClickAddListener(_selfAppBtn, OnClickOpenBtn);
        // The background button takes presses so they do not fall through the window; it does nothing.
        if (_recommentedBgBtn != null) _recommentedBgBtn.Interactable = true;
    }

    /// <summary>
    /// Stops the pulse with the component; the next showing starts a new one in DoAnimations.
    /// </summary>
    protected override void OnDisabled() => _animationTweener?.Stop();

    protected override void OnFrame()
    {
        if (Runtime.Input.KeyDown(Key.Space)) CheckIsShowAdHighlyRecommented(true);
    }

    /// <summary>
    /// True draws an entry and shows the window; false hides it. With no manager or an empty list
    /// it returns before either, leaving the window as it was.
    /// </summary>
    public void CheckIsShowAdHighlyRecommented(bool isNoCheckPlayTimes)
    {
        var manager = PromotionGameManager.instance;
        int count = manager?.HighlyPromotionGameInfoList.Count ?? 0;
        Runtime.Log.Info("highlyRecommended count " + count);
        if (manager == null || count == 0) return;
        if (isNoCheckPlayTimes) ShowAdHighlyRecommented();
        else HideAdHighlyRecommented();
    }

    private void ShowAdHighlyRecommented()
    {
        var list = PromotionGameManager.instance!.HighlyPromotionGameInfoList;
        int i = GetShowIndex(list);
        // Turns the -1 of a draw without a result into the first entry. The caller has already
        // checked that the list is not empty, so index 0 exists.
        if (i < 0 || i >= list.Count) i = 0;
        _recommentedSonTrans?.Object.SetActive(true);
        adhrm = list[i];
        Runtime.Log.Info("last show ShowAdHighlyRecommented    " + i);
        UpdateRecommentedMessage(adhrm);
        DoAnimations();
    }

    private int GetShowIndex(List<HighlyPromotionGameInfo> infoList)
    {
        // Sums the whole list, whereas Pick walks at most DrawnEntries of it. With nine entries of
        // weight 1, a draw of 9 gives -1 and so shows the first entry.
        int total = 0;
        foreach (var info in infoList) total += info.showWeight;
        // A total of 0 (or less) draws nothing; the window then shows the first entry.
        if (total <= 0) return -1;
        int r = Random.Range(1, total + 1);
        Runtime.Log.Info("random   " + r + "     totalNum  " + total);
        return Pick(infoList, r);
    }

    /// <summary>The first of the first eight entries whose running weight reaches <paramref name="r"/>; -1 when none does.</summary>
    public static int Pick(IReadOnlyList<HighlyPromotionGameInfo> infoList, int r)
    {
        ArgumentNullException.ThrowIfNull(infoList);
        int sum = 0;
        for (int i = 0; i < infoList.Count && i < DrawnEntries; i++)
        {
            sum += infoList[i].showWeight;
            // With weights 3, 0 and 5 the running sums are 3, 3 and 8: r = 3 gives index 0 and r =
            // 4 gives index 2. An entry of weight 0 adds nothing to the sum, so it is not picked
            // for r of 1 or more.
            if (r <= sum) return i;
        }
        return -1;
    }

    private void UpdateRecommentedMessage(HighlyPromotionGameInfo info)
    {
        if (_recommentedImg != null) _recommentedImg.Texture = info.highlyGameIconTexture;
    }

    private void DoAnimations()
    {
        // The previous pulse must end first, or two would drive the same scale after the window is
        // opened twice.
        _animationTweener?.Stop();
        if (_animationLayerTrans == null) return;
        // Starts each pulse from full size, whatever scale the stopped one left behind.
        _animationLayerTrans.LocalScale = System.Numerics.Vector3.One;
        _animationTweener = ScalePulse.Play(_animationLayerTrans.Object, 0.97f, 0.5f);
    }

    /// <summary>
    /// Switches off only the child, so this component can go on hearing the Space key.
    /// </summary>
    private void HideAdHighlyRecommented() => _recommentedSonTrans?.Object.SetActive(false);

    private void OnClickOpenBtn()
    {
        HideAdHighlyRecommented();
        if (adhrm != null) PromotionLinks.OpenWithReferrer(Runtime, adhrm.highlyGamePackageId, "Highly");
    }
}
