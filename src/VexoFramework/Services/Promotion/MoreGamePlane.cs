/*
 * Fills a grid with one MoreGameItem per app that the PromotionGameManager offers. Enabling the
 * panel subscribes to the icon-changed event and either fills the grid at once or asks the manager
 * to load its data, leaving the fill to the event. UpdateMoreGameItems does the work each time: it
 * sorts the entries, hides the existing items, then shows and refills as many as needed. Items are
 * pooled in _moreGameItemList, which grows but does not shrink.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;
using VexoFramework.Events;

namespace VexoFramework.Services.Promotion;

/// <summary>
/// The more-games panel: every common app that is neither this game nor installed, in catalogue
/// order, in the scrolling grid "Scrollect/viewPoint/AdsGridLayOut". Items are made once from the
/// child "MoreGameItem" and reused.
/// </summary>
public sealed class MoreGamePlane : Component
{
    public static MoreGamePlane? Insatance;
    private SceneObject? _itemTemplate;
    private Image? _loadingTips;
    private List<MoreGameItem> _moreGameItemList = new();
    private Button? _closeBtn;
    private GridLayout? _layOut;
    private Image? bgLeft;
    private Image? bgRight;
    /// <summary>
    /// One delegate serves both adding and removing the listener; OnCopied rebuilds it so that a
    /// copy refreshes its own grid.
    /// </summary>
    private Action? _onIconChanged;

    public IReadOnlyList<MoreGameItem> Items => _moreGameItemList;

    public bool IsLoadingShown => _loadingTips != null && _loadingTips.Enabled;

    protected override void OnCreated()
    {
        Insatance = this;
        _onIconChanged = UpdateMoreGameItems;
        _itemTemplate = Transform.Find("MoreGameItem")?.Object;
        _loadingTips = Transform.Find("Image_Loading")?.Object.GetComponent<Image>();
        _closeBtn = Transform.Find("Button_Close")?.Object.GetComponent<Button>();
        _layOut = Transform.Find("Scrollect/viewPoint/AdsGridLayOut")?.Object.GetComponent<GridLayout>();
        bgLeft = Transform.Find("Image_BG_Left")?.Object.GetComponent<Image>();
        bgRight = Transform.Find("Image_BG_Right")?.Object.GetComponent<Image>();
        // The template stays hidden and serves only as the source for copies.
        _itemTemplate?.SetActive(false);
        EventTriggerListener.OnClickAddListener(_closeBtn, () => Object.SetActive(false));
    }

    protected override void OnCopied(CopyMap map)
    {
        // Gives the copy its own list, so items added by one panel do not appear in the other's.
        _moreGameItemList = new List<MoreGameItem>(_moreGameItemList);
        _onIconChanged = UpdateMoreGameItems;
    }

    protected override void OnRemoved()
    {
        if (ReferenceEquals(Insatance, this)) Insatance = null;
    }

    protected override void OnEnabled()
    {
        // Subscribes before any load is requested, so an event raised during LocalLoadJsonData is
        // heard too.
        EventDispatcher.GetInstance().GetEventManagerInstance.AddEventListener("On_Common_Recommented_Icon_Chanegd", _onIconChanged!);
        if (_loadingTips != null) _loadingTips.Enabled = true;
        var manager = PromotionGameManager.instance;
        if (manager == null) return;
        // Entries already in the catalogue are shown straight away, without waiting for an event.
        if (manager.CommonPromotionGameInfoList.Count > 0) UpdateMoreGameItems();
        else manager.LocalLoadJsonData();
    }

    protected override void OnDisabled() =>
        EventDispatcher.GetInstance().GetEventManagerInstance.RemoveEventListener("On_Common_Recommented_Icon_Chanegd", _onIconChanged!);

    private void UpdateMoreGameItems()
    {
        if (_loadingTips != null) _loadingTips.Enabled = false;
        var manager = PromotionGameManager.instance;
        if (manager == null) return;
        var list = manager.GetMoreGameIconListWithOutSelf();
        // For common apps showWeight is the place in the catalogue, so ascending order restores
        // the catalogue's order.
        list.Sort(static (a, b) => a.showWeight.CompareTo(b.showWeight));
        // Leaves before any item is touched, so an empty result keeps the rows as they are; the
        // loading picture is already off by then.
        if (list.Count == 0 || _itemTemplate == null || _layOut == null) return;
        foreach (var item in _moreGameItemList)
        {
            // Hiding everything first deals with a shorter list: going from five apps to three
            // shows three items again and leaves two hidden, without an entry, ready for reuse.
            item.Object.SetActive(false);
            item.Clear();
        }
        for (int i = 0; i < list.Count; i++)
        {
            // At most one item is missing at this point, since each earlier pass added its own;
            // after the block, index i exists.
            if (i >= _moreGameItemList.Count)
            {
                var copy = Copy(_itemTemplate, Vector3.Zero, Quaternion.Identity, _layOut.Transform);
                // The template was switched off in OnCreated, so its copy is switched on
                // explicitly.
                copy.SetActive(true);
                copy.Transform.LocalScale = Vector3.One;
                copy.Transform.LocalPosition = Vector3.Zero;
                // Works whether or not the template already carries the component.
                var made = copy.GetComponent<MoreGameItem>() ?? copy.AddComponent<MoreGameItem>();
                _moreGameItemList.Add(made);
            }
            _moreGameItemList[i].Object.SetActive(true);
            _moreGameItemList[i].UpdateMoreGameItem(list[i]);
        }
    }

    /// <summary>Both side backgrounds take half the width and the whole height.</summary>
    public void UpdateMoreGameBgSize(float width, float height)
    {
        // A width of 1000 and a height of 600 give each side 500 by 600.
        var size = new Vector2(width * 0.5f, height);
        if (bgLeft != null) bgLeft.Rect.SizeDelta = size;
        if (bgRight != null) bgRight.Rect.SizeDelta = size;
    }
}
