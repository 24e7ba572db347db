/*
 * Builds the object trees that the icon, panel and window tests start from. Child creates and
 * places one object; the other methods call it to assemble a tree and return the promotion
 * component they add last, once the named children and components are in place. The child names
 * are part of the contract, as the tests find widgets by these exact paths.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using VexoFramework.Services.Promotion;
using VexoFramework.Utilities;

namespace VexoFramework.Tests.Promotion;

/// <summary>The smallest widget hierarchies the promotion components look for, by child name.</summary>
public static class WidgetKit
{
    /// <summary>
    /// Every object gets the same placement and a size of 100 by 100, so siblings overlap; tests
    /// should find widgets by name, not by position.
    /// </summary>
    public static SceneObject Child(GameRuntime rt, Transform parent, string name)
    {
        var o = rt.CreateObject(name, parent);
        RectTransform.Of(o).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        return o;
    }

    public static AdsPromotionIcon Icon(GameRuntime rt, Transform parent)
    {
        var o = Child(rt, parent, "AdsPromotionIcon");
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        o.AddComponent<ScaleTween>();
        Child(rt, o.Transform, "Image_Ads").AddComponent<Image>();
        // Added after the Image, Button, ScaleTween and Image_Ads, so they already exist whenever
        // the icon component looks for them.
        return o.AddComponent<AdsPromotionIcon>();
    }

    public static MoreGamePlane Panel(GameRuntime rt, Transform parent, bool active)
    {
        var o = Child(rt, parent, "MoreGamePlane");
        // Set before the children and the MoreGamePlane component are added, so a panel asked for
        // as inactive is never active with its component on it. The panel test relies on this and
        // opens it later with SetActive(true).
        o.SetActive(active);
        var item = Child(rt, o.Transform, "MoreGameItem");
        Child(rt, item.Transform, "Image_Icon").AddComponent<Image>();
        Child(rt, item.Transform, "Button_Install").AddComponent<Button>();
        Child(rt, item.Transform, "Text_GameName").AddComponent<UIText>();
        // This item lies directly under the panel, while the items the panel fills are expected
        // under Scrollect/viewPoint/AdsGridLayOut.
        item.AddComponent<MoreGameItem>();
        Child(rt, o.Transform, "Image_Loading").AddComponent<Image>();
        Child(rt, o.Transform, "Button_Close").AddComponent<Button>();
        var scroll = Child(rt, o.Transform, "Scrollect");
        var view = Child(rt, scroll.Transform, "viewPoint");
        Child(rt, view.Transform, "AdsGridLayOut").AddComponent<GridLayout>();
        return o.AddComponent<MoreGamePlane>();
    }

    public static AdHighlyRecommented Window(GameRuntime rt, Transform parent)
    {
        var o = Child(rt, parent, "AdHighlyRecommented");
        var content = Child(rt, o.Transform, "RecommentedSonTrans");
        Child(rt, content.Transform, "Button_Bg").AddComponent<Button>();
        // The pulse scales this layer; the background and close buttons are its siblings, so they
        // keep their size.
        var layer = Child(rt, content.Transform, "AnimationLayerTrans");
        var app = Child(rt, layer.Transform, "Image_App");
        app.AddComponent<RawImage>();
        app.AddComponent<Button>();
        Child(rt, layer.Transform, "Button_DownLoad").AddComponent<Button>();
        Child(rt, content.Transform, "Button_Close").AddComponent<Button>();
        // Only the content is switched off. The outer object with the component stays active, so
        // the window starts closed but can still react to the Space key.
        content.SetActive(false);
        return o.AddComponent<AdHighlyRecommented>();
    }
}
