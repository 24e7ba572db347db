/*
 * Builds the promotion widgets from code: each private builder makes its tree of named objects,
 * and the component that runs the widget joins once its children exist. InstallInMenu finds or
 * creates anchor objects in the menu's screens and passes them to Install; other scenes call
 * Install with anchors of their own. Install makes one canvas and runs the builders in drawing
 * order, then connects the more-games button to the panel. The world video board is the exception:
 * it hangs under its anchor in the scene and not under the canvas. No state is kept here between
 * calls, apart from the fixed table of videos.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using VexoFramework.Services.Promotion;
using VexoFramework.Utilities;

namespace Herdfield.Game.Content.Promotion;

/// <summary>
/// Puts the cross-promotion widgets into a scene in one call: the rotating icon with its badges,
/// the more-games button and panel, the recommended-app window, and the two promotion video players.
/// Widgets that belong to an in-world screen follow the anchor objects they are given.
/// </summary>
public static class PromotionWidgets
{
    public const string CanvasName = "promotionCanvas";

    /// <summary>The apps of the promotion videos, in rotation order, each with its clip under "Video/".</summary>
    public static readonly (string Name, string Clip, string Package)[] Videos =
    [
        ("Coop Keeper", "coopkeeper", "com.pinewick.coopkeeper"),
        ("Orchard Rush", "orchardrush", "com.pinewick.orchardrush"),
        ("Tractor Trails", "tractortrails", "com.pinewick.tractortrails"),
    ];

    /// <summary>
    /// A null means different things by widget. Without Icon or MoreGames the widget is still built
    /// and stays at its fixed canvas position; without ScreenVideo or WorldVideo that player is not
    /// built.
    /// </summary>
    public sealed record Anchors(Transform? Icon = null, Transform? MoreGames = null, Transform? ScreenVideo = null, Transform? WorldVideo = null);

    /// <summary>
    /// Into the menu: the icon at the play screen's "promoIconAnchor", the more-games button beside
    /// the shop's title, the screen video in the play screen's lower left corner and the video board
    /// in the yard left of the podium.
    /// </summary>
    public static SceneObject InstallInMenu(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // A menu without one of these screens is accepted: the null travels through Spot into the
        // anchors, and Install then leaves out the videos or uses the button's fixed position.
        var play = rt.Find("playScreen")?.Transform;
        var shop = rt.Find("shopScreen")?.Transform;
        // Makes an empty child of the given screen to serve as an anchor, so the widget moves with
        // that screen. A null screen gives a null anchor and creates nothing.
        Transform? Spot(Transform? screen, string name, Vector3 local, float yaw = 0f, float scale = 1f)
        {
            if (screen == null) return null;
            var o = rt.CreateObject(name, screen);
            o.Transform.LocalPosition = local;
            o.Transform.LocalRotation = Engine.MathX.Yaw(yaw);
            o.Transform.LocalScale = new Vector3(scale);
            return o.Transform;
        }
        // The icon's anchor is only looked up, while the other three are created here. The board's
        // scale of 0.6 passes to its children, so the 4.3 wide board measures 2.58 in the play
        // screen's units.
        return Install(rt, new Anchors(
            rt.Find("promoIconAnchor")?.Transform,
            Spot(shop, "promoMoreGamesAnchor", new Vector3(-7.7f, 3.75f, 0f)),
            Spot(play, "promoVideoAnchor", new Vector3(-8.4f, -3.62f, 0f)),
            Spot(play, "promoBoardAnchor", new Vector3(-3.9f, -0.35f, 1.2f), 12f, 0.6f)));
    }

    /// <summary>
    /// Each call builds a fresh canvas without looking for an earlier one, so call it once per
    /// scene. The returned canvas does not contain the world board; hiding or removing the canvas
    /// leaves the board standing under its anchor.
    /// </summary>
    public static SceneObject Install(GameRuntime rt, Anchors anchors)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(anchors);
        var canvasObject = rt.CreateObject(CanvasName);
        // Well under the 1000 of the bonus break screen, which has to cover these widgets.
        canvasObject.AddComponent<Canvas>().SortOrder = 5;
        // The fixed positions and sizes in the builders are in these units. At this size the
        // more-games button, 520 left of the centre, sits 640 - 520 = 120 from the left edge.
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        canvasObject.AddComponent<UIAdaptation>();
        var c = canvasObject.Transform;

        // Later siblings draw on top: the panel and the window come last so they cover the rest.
        RotatingIcon(rt, c, anchors.Icon);
        // The button has to be made before the panel to be drawn beneath it, so its click can only
        // be connected further down, once the panel exists.
        var moreGames = MoreGamesButton(rt, c, anchors.MoreGames);
        if (anchors.ScreenVideo != null) ScreenVideo(rt, c, anchors.ScreenVideo);
        if (anchors.WorldVideo != null) WorldVideo(rt, anchors.WorldVideo);
        var panel = MorePanel(rt, c);
        moreGames.Clicked += () => panel.SetActive(true);
        Window(rt, c);
        return canvasObject;
    }

    /// <summary>
    /// The anchor is a fraction of the parent counted from its lower left corner, and the position
    /// is an offset from there with y upwards. The badge's (1, 1) with (-6, -4) therefore lands
    /// just inside the icon's upper right corner.
    /// </summary>
    private static SceneObject Ui(GameRuntime rt, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = rt.CreateObject(name, parent);
        RectTransform.Of(o).Place(anchor, position, size);
        return o;
    }

    /// <summary>
    /// Images catch the pointer unless told otherwise, so pass false for decoration that lies over
    /// or beside something to be pressed.
    /// </summary>
    private static Image Picture(SceneObject o, string sprite, Color colour, bool catchesPointer = true)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = ContentLibrary.Sprite(sprite);
        // The sprite decides: one with a border is sliced, so its corners keep their shape at any
        // size, and one without is simply stretched.
        image.Kind = image.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        image.Colour = colour;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>
    /// Text is centred on the parent's middle plus the position. The font size is an upper limit,
    /// because ShrinkToFit lets long names filled in later fit their box.
    /// </summary>
    private static UIText Text(GameRuntime rt, string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color colour, bool bold = true)
    {
        var o = Ui(rt, name, parent, new Vector2(0.5f), position, size);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Colour = colour;
        t.Bold = bold;
        t.ShrinkToFit = true;
        // White text gets a dark outline to stay readable on coloured buttons and pictures; text
        // in any other colour gets none.
        t.OutlineColour = colour == Palette.White ? Palette.Ink.WithAlpha(0.7f) : Color.Clear;
        return t;
    }

    private static Button TextButton(GameRuntime rt, string name, Transform parent, Vector2 position, Vector2 size, string sprite, string label, float fontSize)
    {
        var o = Ui(rt, name, parent, new Vector2(0.5f), position, size);
        Picture(o, sprite, Palette.White);
        // The label is smaller than the button by 16 by 8, which keeps it off the edges: a 190 by
        // 58 button leaves 174 by 50 for the text.
        Text(rt, "label", o.Transform, Vector2.Zero, size - new Vector2(16f, 8f), label, fontSize, Palette.White);
        return o.AddComponent<Button>();
    }

    private static void RotatingIcon(GameRuntime rt, Transform canvas, Transform? anchor)
    {
        // This place at the right edge is what remains when there is no anchor; with one,
        // FollowWorldPoint is given the target to follow.
        var icon = Ui(rt, "AdsPromotionIcon", canvas, new Vector2(1f, 0.5f), new Vector2(-90f, -150f), new Vector2(118f, 118f));
        var image = icon.AddComponent<Image>();
        // Keeps an app icon that is not square from being stretched into the 118 by 118 box.
        image.PreserveAspect = true;
        icon.AddComponent<Button>();
        icon.AddComponent<ScaleTween>();
        if (anchor != null) icon.AddComponent<FollowWorldPoint>().target = anchor;
        var badge = Ui(rt, "Image_Ads", icon.Transform, new Vector2(1f, 1f), new Vector2(-6f, -4f), new Vector2(46f, 29f));
        badge.AddComponent<Image>().Sprite = PromotionArt.AdBadge();
        // The badge lies over the icon's corner and must let presses through to the icon's button.
        // The sparkle below is treated the same way.
        badge.GetComponent<Image>()!.RaycastTarget = false;
        var sparkle = Ui(rt, "BlingGif", icon.Transform, new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(58f, 58f));
        var sparkleImage = sparkle.AddComponent<Image>();
        sparkleImage.RaycastTarget = false;
        sparkle.AddComponent<BlingGif>();
        // Added last, when the button, the badge and the sparkle it belongs with are already in
        // place.
        icon.AddComponent<AdsPromotionIcon>();
    }

    private static Button MoreGamesButton(GameRuntime rt, Transform canvas, Transform? anchor)
    {
        var button = TextButton(rt, "b_moreGames", canvas, new Vector2(-520f, 300f), new Vector2(190f, 58f), "buttonBlue", "More games", 26f);
        if (anchor != null) button.Object.AddComponent<FollowWorldPoint>().target = anchor;
        return button;
    }

    /// <summary>
    /// Builds the panel closed. It is opened by switching the whole object on, either by the
    /// more-games button or by PromotionShowcase, which looks it up by the name "MoreGamePlane"; a
    /// rename has to be made there too.
    /// </summary>
    private static SceneObject MorePanel(GameRuntime rt, Transform canvas)
    {
        var panel = rt.CreateObject("MoreGamePlane", canvas);
        RectTransform.Of(panel).Stretch();
        // The dimmed sheet fills the canvas and catches the pointer, so the widgets behind it
        // cannot be pressed while the panel is open.
        Picture(panel, "white", HudKit.Dim);
        var p = panel.Transform;
        Picture(Ui(rt, "Image_Panel", p, new Vector2(0.5f), new Vector2(0f, -10f), new Vector2(960f, 560f)), "panel", Palette.White);
        // The two halves of the inner background meet without a seam; the panel sizes them as halves.
        var left = Ui(rt, "Image_BG_Left", p, new Vector2(0.5f), new Vector2(-225f, -36f), new Vector2(450f, 456f));
        Picture(left, "white", Palette.Hex("F6EBD3"), catchesPointer: false);
        // The left half spans -450 to 0 and this one 0 to 450. A change of width needs the same
        // change of offset in both, or a gap or an overlap appears in the middle.
        var right = Ui(rt, "Image_BG_Right", p, new Vector2(0.5f), new Vector2(225f, -36f), new Vector2(450f, 456f));
        Picture(right, "white", Palette.Hex("F6EBD3"), catchesPointer: false);
        Text(rt, "Text_Title", p, new Vector2(0f, 228f), new Vector2(600f, 56f), "More games from Pinewick", 38f, Palette.Ink);

        var close = Ui(rt, "Button_Close", p, new Vector2(0.5f), new Vector2(448f, 236f), new Vector2(62f, 62f));
        Picture(close, "buttonRed", Palette.White);
        var x = Ui(rt, "x", close.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(44f, 44f));
        Text(rt, "label", x.Transform, Vector2.Zero, new Vector2(44f, 44f), "X", 32f, Palette.White);
        close.AddComponent<Button>();

        // The panel switches only this image, so the loading sign is one picture with no text under it.
        var loading = Ui(rt, "Image_Loading", p, new Vector2(0.5f), new Vector2(0f, -10f), new Vector2(90f, 90f));
        Picture(loading, "ring", Palette.Ink.WithAlpha(0.55f), catchesPointer: false);

        var scroll = Ui(rt, "Scrollect", p, new Vector2(0.5f), new Vector2(0f, -36f), new Vector2(900f, 440f));
        var view = rt.CreateObject("viewPoint", scroll.Transform);
        RectTransform.Of(view).Stretch();
        var grid = rt.CreateObject("AdsGridLayOut", view.Transform);
        RectTransform.Of(grid).Stretch();
        // Fully transparent, but it still catches the pointer, so the gaps between the items
        // belong to the grid as well.
        Picture(grid, "white", Color.Clear);
        var layout = grid.AddComponent<GridLayout>();
        // Four cells of 200 and three gaps of 18 make 854; with 20 of padding on both sides that
        // is 894, just inside the scroll area's 900. A wider cell or a fifth column would no
        // longer fit.
        layout.CellSize = new Vector2(200f, 205f);
        layout.Spacing = new Vector2(18f, 18f);
        layout.Padding = new Vector4(20f, 12f, 20f, 12f);
        layout.Columns = 4;

        // Has the same size as a grid cell, so change it together with CellSize. It is a child of
        // the panel and not of the grid, which keeps it out of the grid's layout.
        var item = Ui(rt, "MoreGameItem", p, new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 205f));
        Picture(item, "button", Palette.White);
        var iconObject = Ui(rt, "Image_Icon", item.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -68f), new Vector2(112f, 112f));
        iconObject.AddComponent<Image>().RaycastTarget = false;
        Text(rt, "Text_GameName", item.Transform, new Vector2(0f, -42f), new Vector2(184f, 30f), "", 24f, Palette.Ink);
        TextButton(rt, "Button_Install", item.Transform, new Vector2(0f, -80f), new Vector2(150f, 40f), "buttonGreen", "Install", 22f);
        item.AddComponent<MoreGameItem>();

        panel.AddComponent<MoreGamePlane>();
        // Switched off only after the whole tree and its component are in place.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Here the root stays active and only the content inside it is hidden, unlike the more-games
    /// panel. AdHighlyRecommented sits on the root, so it can be found and asked to show the window
    /// while nothing is visible.
    /// </summary>
    private static void Window(GameRuntime rt, Transform canvas)
    {
        var root = rt.CreateObject("AdHighlyRecommented", canvas);
        RectTransform.Of(root).Stretch();
        var content = rt.CreateObject("RecommentedSonTrans", root.Transform);
        RectTransform.Of(content).Stretch();
        var bg = rt.CreateObject("Button_Bg", content.Transform);
        RectTransform.Of(bg).Stretch();
        Picture(bg, "white", HudKit.Dim);
        // The whole dimmed background is a button. It is created before the card, so the card is
        // drawn over it.
        bg.AddComponent<Button>();

        var layer = Ui(rt, "AnimationLayerTrans", content.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(440f, 540f));
        // The card catches the pointer itself, so a press on its empty parts does not reach the
        // background button behind it.
        Picture(layer, "panel", Palette.White);
        var l = layer.Transform;
        Text(rt, "Text_Title", l, new Vector2(0f, 222f), new Vector2(380f, 52f), "You might like", 36f, Palette.Ink);
        var app = Ui(rt, "Image_App", l, new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(300f, 300f));
        app.AddComponent<RawImage>();
        app.AddComponent<Button>();
        TextButton(rt, "Button_DownLoad", l, new Vector2(0f, -198f), new Vector2(260f, 70f), "buttonGreen", "Download", 34f);
        var close = Ui(rt, "Button_Close", l, new Vector2(0.5f), new Vector2(196f, 246f), new Vector2(60f, 60f));
        Picture(close, "buttonRed", Palette.White);
        Text(rt, "label", close.Transform, Vector2.Zero, new Vector2(44f, 44f), "X", 32f, Palette.White);
        close.AddComponent<Button>();
        content.SetActive(false);
        root.AddComponent<AdHighlyRecommented>();
    }

    /// <summary>
    /// Makes a new list with new items on each call, so the two players do not share entries and a
    /// change made by one cannot show up in the other.
    /// </summary>
    private static List<PromotionItemInfo> VideoList() =>
        Videos.Select(v => new PromotionItemInfo { gameName = v.Name, videoName = v.Clip, packageId = v.Package }).ToList();

    private static void ScreenVideo(GameRuntime rt, Transform canvas, Transform anchor)
    {
        var root = Ui(rt, "PromotionGameVideo", canvas, new Vector2(0f, 1f), Vector2.Zero, new Vector2(204f, 148f));
        // This widget exists only with an anchor, so the follower is added without a check and the
        // zero position above is just a start.
        root.AddComponent<FollowWorldPoint>().target = anchor;
        var frame = Ui(rt, "frame", root.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(204f, 148f));
        Picture(frame, "panelDark", Palette.White, catchesPointer: false);
        // The player object only decodes and draws nothing itself, hence its 1 by 1 size. The
        // frames are 320 by 180, and the picture of 186 by 105 keeps nearly the same shape.
        var player = Ui(rt, "VideoPlayer", root.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(1f, 1f)).AddComponent<VideoPlayer>();
        player.Width = 320;
        player.Height = 180;
        var picture = Ui(rt, "RawImage_Video", root.Transform, new Vector2(0.5f), new Vector2(0f, 14f), new Vector2(186f, 105f));
        picture.AddComponent<RawImage>().RaycastTarget = false;
        var name = Text(rt, "Text_GameName", root.Transform, new Vector2(-30f, -56f), new Vector2(130f, 24f), "", 19f, Palette.White);
        var open = TextButton(rt, "Button_OpenVideo", root.Transform, new Vector2(66f, -56f), new Vector2(60f, 26f), "buttonGreen", "Get", 17f);
        // The component is handed over with its fields already filled, so it never sits on the
        // object without its list, player or controls.
        root.AddComponent(new PromotionGameVideo
        {
            videoList = VideoList(),
            videoPlayer = player,
            rawImageVideo = picture,
            openVideoAdsBtn = open,
            gameNameTxt = name,
        });
    }

    /// <summary>
    /// Builds the board from scene meshes around the anchor, with the viewer on the side of
    /// negative z. The parts are spaced in depth by small z offsets, so moving one can hide
    /// another.
    /// </summary>
    private static void WorldVideo(GameRuntime rt, Transform anchor)
    {
        var root = rt.CreateObject("PromotionGameVideo_3D", anchor);
        var player = rt.CreateObject("VideoPlayer", root.Transform).AddComponent<VideoPlayer>();
        player.Width = 320;
        player.Height = 180;

        var board = rt.CreateObject("videoBoard", root.Transform);
        // With a cube one unit wide, the front face lies at 0.06 - 0.05 = 0.01, just behind the
        // picture at 0. Without that gap the two surfaces would flicker.
        board.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f);
        var boardRenderer = board.AddComponent<MeshRenderer>();
        boardRenderer.Mesh = MeshBuilder.Cube();
        boardRenderer.Material = new Material(Palette.WoodDark, "videoBoard");
        // The stretch is on the board alone and not on the root, where it would distort the
        // picture, the posts and the name too.
        board.Transform.LocalScale = new Vector3(4.3f, 2.75f, 0.1f);

        // Runs twice, with side -1 and 1, for posts at x -1.9 and 1.9. Each reaches down to -2.4,
        // so with the anchor at height 2.1, as in the promotion scene, it ends 0.3 below the
        // ground.
        for (int side = -1; side <= 1; side += 2)
        {
            var post = rt.CreateObject("post", root.Transform);
            post.Transform.LocalPosition = new Vector3(side * 1.9f, -1.6f, 0.1f);
            post.Transform.LocalScale = new Vector3(0.22f, 1.6f, 0.22f);
            var postRenderer = post.AddComponent<MeshRenderer>();
            postRenderer.Mesh = MeshBuilder.Cube();
            postRenderer.Material = boardRenderer.Material;
        }

        var plane = rt.CreateObject("videoShowPlane", root.Transform);
        var screen = plane.AddComponent<MeshRenderer>();
        screen.Mesh = MeshBuilder.Quad(3.9f, 2.19f);
        // White and unlit, so the clip keeps its own colours whatever the sun does. It has its own
        // material, since the board and posts share theirs.
        screen.Material = new Material(Palette.White, "promotionVideo") { Unlit = true };
        plane.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);

        var button = rt.CreateObject("b_watchVideo", root.Transform);
        button.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);
        // The press area is an invisible box with the width, height and position of the picture.
        // Resize or move both together, or presses will miss the visible screen.
        button.AddComponent<BoxCollider>().Size = new Vector3(3.9f, 2.19f, 0.2f);

        var nameObject = rt.CreateObject("t_videoName", root.Transform);
        // The picture ends at 0.18 - 1.095 = -0.915 and the board at -1.375, so the name sits on
        // the strip between them, slightly in front of the wood.
        nameObject.Transform.LocalPosition = new Vector3(0f, -1.16f, -0.08f);
        var name = nameObject.AddComponent<TextMesh>();
        name.Size = 0.32f;
        name.Colour = Palette.White;
        name.Bold = true;
        // The name stays flat on the board, which the menu turns at an angle.
        name.FacesCamera = false;

        root.AddComponent(new PromotionGameVideo_3D
        {
            videoList = VideoList(),
            videoPlayer = player,
            videoShowPlane = plane,
            targetClickBtnName = button,
            gameNameTxt = name,
        });
    }
}
