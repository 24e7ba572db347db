/*
 * Builds the menu scene: the node tree, sprites, labels, colliders and components, whose behaviour
 * then runs in the attached components. Build lays out the backdrop and six screens in world
 * space, then the camera with the bars and overlays parented to it, so those keep their place in
 * view wherever the camera stands. "GUI" follows, and Build hands it the loading, rating, focus
 * and hover objects by reference. Translation then walks the finished tree by node path, so a
 * node's name is a key and not just a caption. Several pieces start parked 999 units above a small
 * holder node, which keeps the point where they belong in view.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Herdfield.Game.Menu;
using Herdfield.Game.Shell;
using static Herdfield.Game.Content.Menu.MenuKit;

namespace Herdfield.Game.Content.Menu;

/// <summary>
/// The menu "menu": six screens side by side on one farm backdrop (play, shop, upgrades, skins,
/// gift calendar, achievements at x = 0 .. 500); the camera carries the gold bar, the screen bar
/// and the overlays, and "GUI" runs it all.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";

    /// <summary>Height of the screens' middle: the camera's height.</summary>
    private const float Mid = MainMenu.CameraY;

    /// <summary>Depth of the camera's bars in front of it (the screens are at 10).</summary>
    private const float BarDepth = 9.5f;

    /// <summary>
    /// The order of calls carries dependencies: Bars and Overlays need the camera's transform, the
    /// field assignments need both the overlays and "GUI", and Translate needs the labels to exist.
    /// A new screen belongs with the other screens, ahead of the camera.
    /// </summary>
    public static void Build(GameRuntime rt)
    {
        rt.CreateObject("SkinCollector").AddComponent<SkinCollector>().skins = ContentLibrary.Of(rt).Skins();

        Backdrop(rt);
        PlayScreen(rt, Screen(rt, "playScreen", MainMenu.PlayX));
        ShopScreen(rt, Screen(rt, "shopScreen", MainMenu.ShopX));
        UpgradeScreen(rt, Screen(rt, "upgradeScreen", MainMenu.UpgradeX));
        SkinScreen(rt, Screen(rt, "skinScreen", MainMenu.SkinX));
        GiftCalendarScreen(rt, Screen(rt, "giftScreen", MainMenu.GiftX));
        AchievementsScreen(rt, Screen(rt, "achievementScreen", MainMenu.AchievementX));
        // The ring and glow are made before "GUI" exists, so they wait in locals until its
        // MenuKeys component can take them.
        var (ring, glow) = Focus(rt);

        // The camera and what it carries come last, "GUI" at the very end, so every object the
        // menu looks up by name already exists when it is created.
        var camera = Camera(rt);
        Bars(rt, camera.Transform);
        var (loading, rate) = Overlays(rt, camera.Transform);
        var gui = Gui(rt, camera);
        // Neither GetComponent call can come back null, because Gui adds both MainMenu and
        // MenuKeys to the object it returns. Moving one of them to another object would break the
        // "!" here.
        var menu = gui.GetComponent<MainMenu>()!;
        menu.loadingPlane = loading;
        menu.ratePlane = rate;
        var keys = gui.GetComponent<MenuKeys>()!;
        keys.focusRing = ring;
        keys.hoverGlow = glow;
        // Runs once the screens, bars and overlays stand, since it finds labels by path. Labels
        // made after this call are not reached by it, and the promotion widgets are installed only
        // after it; by then their two anchor nodes, "promoIconAnchor" and "promoBannerAnchor", are
        // in the scene.
        Translate(rt);
        Promotion.PromotionWidgets.InstallInMenu(rt);
    }

    /// <summary>Which label shows which text of the label table.</summary>
    private static readonly (string Path, string Key)[] Labels =
    [
        ("rank_archive/bestCaption", "bestCaption"),
        ("b_playmode/label", "b_playmode"), ("b_shopmode/label", "b_shopmode"),
        ("b_upgrademode/label", "b_upgrademode"), ("b_skinmode/label", "b_skinmode"),
        ("loadingPlane/caption", "loadingCaption"),
        ("b_play/label", "b_play"), ("b_playHook/label", "b_playHook"),
        ("b_achiv/label", "b_achiv"), ("b_shopmode1/label", "b_shopmode1"), ("b_instagram/label", "b_instagram"),
        ("InputField/Placeholder", "nicknameCaption"),
        ("rewardCrowdUp/title", "crowdTitle"), ("rewardCrowdUp/amount", "crowdAmount"),
        ("b_crowd/label", "b_crowd"), ("b_nocrowd/label", "b_nocrowd"),
        ("8.RateGame/title", "rateTitle"), ("8.RateGame/hint", "rateHint"), ("b_rate/label", "b_rate"), ("b_norate/label", "b_norate"),
        ("shopScreen/title", "shopTitle"), ("b_skinchose/label", "b_skinchose"), ("b_select/label", "b_select"),
        ("battonBuyHere/caption", "skinNotOwned"),
        ("upgradeScreen/title", "upgradeTitle"),
        ("upgrade1/name", "upgradeName1"), ("upgrade2/name", "upgradeName2"), ("upgrade3/name", "upgradeName3"), ("upgrade4/name", "upgradeName4"),
        ("upgrade1/hint", "upgradeHint1"), ("upgrade2/hint", "upgradeHint2"), ("upgrade3/hint", "upgradeHint3"), ("upgrade4/hint", "upgradeHint4"),
        ("upgrade1/caption", "levelCaption"), ("upgrade2/caption", "levelCaption"), ("upgrade3/caption", "chanceCaption"), ("upgrade4/caption", "absorbCaption"),
        ("giftScreen/title", "giftTitle"), ("achievementScreen/title", "achTitle"),
    ];

    /// <summary>
    /// Walks the table of paths and links each label found to its text key. A path is the parent's
    /// name and the child's name: TextButton and IconButton call their caption node "label", so
    /// "b_shopmode1/label" reaches the caption of the play screen's shop button.
    /// </summary>
    private static void Translate(GameRuntime rt)
    {
        foreach (var (path, key) in Labels)
        {
            // A path that finds nothing is skipped without a word. Renaming a node here but not in
            // the table therefore raises no error; the label just keeps the English text it was
            // built with.
            var label = rt.Find(path);
            if (label != null) MenuTexts.Translate(label, key);
        }
    }

    /// <summary>
    /// Makes the camera and the scene's sky and sun. Only the camera object is returned, because
    /// the bars, overlays and "GUI" are parented to it, while sky and sun stand on their own in the
    /// world.
    /// </summary>
    private static SceneObject Camera(GameRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        // Written with its namespace because in an expression the plain name Camera would mean
        // this class's own method.
        cam.Tag = Engine.Rendering.Camera.MainTag;
        cam.Transform.Position = new Vector3(MainMenu.PlayX, Mid, MainMenu.CameraZ);
        var c = cam.AddComponent<Engine.Rendering.Camera>();
        // The layout's sizes rest on this angle: ten units away the view is 2 * 10 * tan(30°),
        // about 11.5 units tall, which gives 720 / 11.5 or roughly 62 pixels per unit. Changing it
        // would push hand-placed bars and buttons out of view or leave gaps at the edges.
        c.FieldOfView = 60f;
        // Must reach past the deepest hills, which stand at z = 53.
        c.Far = 120f;
        var sky = rt.CreateObject("Sky").AddComponent<Sky>();
        sky.Colour = Palette.SkyDeep;
        sky.HorizonColour = new Color(0.86f, 0.95f, 1f);
        var sun = rt.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(40f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
        return cam;
    }

    /// <summary>"GUI" rides the camera beside the gold counter, so a gold burst shows where the gold lands.</summary>
    private static SceneObject Gui(GameRuntime rt, SceneObject camera)
    {
        // One unit nearer to the camera than the bars, so what appears at this point is in front
        // of the gold counter and not behind it.
        var gui = Node(rt, "GUI", camera.Transform, new Vector3(-7.6f, 4.4f, BarDepth - 1f));
        // Build fetches MainMenu and MenuKeys from this object by type, so both have to stay on
        // it. The two effects are assigned after AddComponent, so code that runs while MainMenu is
        // being attached can't count on them.
        var menu = gui.AddComponent<MainMenu>();
        gui.AddComponent<AudioSource>().Clip = ContentLibrary.Clip("click");
        gui.AddComponent<MenuKeys>();
        var lib = ContentLibrary.Of(rt);
        menu.goldEffect = lib.Effect("coins");
        menu.skinEffect = lib.Effect("confetti");
        return gui;
    }

    /// <summary>The gold and best-crowd bar at the top and the bar of the four panel buttons at the bottom.</summary>
    private static void Bars(GameRuntime rt, Transform cam)
    {
        // Positions in the bars are measured from the camera's axis. At depth 9.5 the view is
        // about 11 units tall, so its top edge is near 5.5; the bar's plates reach 4.85 + 0.475 =
        // 5.3 and just fit.
        var top = Node(rt, "topBar", cam, new Vector3(0f, 4.85f, BarDepth));
        var t = top.Transform;
        // Both bars stack their draw orders in steps of two: plates at BarOrder, icons at +2,
        // texts at +4 and badges at +6. Keep a new piece within these steps, or it may vanish
        // under its own plate.
        Plate(rt, "coinsPlate", t, new Vector3(-7.5f, 0f, 0.02f), new Vector2(3.6f, 0.95f), "pill", new Color(0.16f, 0.1f, 0.06f, 0.75f), BarOrder);
        Plate(rt, "coinIcon", t, new Vector3(-8.9f, 0f, 0f), new Vector2(0.85f, 0.85f), "icon_coin", White, BarOrder + 2);
        Label(rt, "t_coins", t, new Vector3(-7.2f, 0f, 0f), "0", 0.52f, Palette.Gold, order: BarOrder + 4);

        // Unlike the coin plate beside it this is a Button, so it has a collider and the pointer's
        // ray can hit it. Its icon and labels are children and are placed from its centre.
        var rank = Button(rt, "rank_archive", t, new Vector3(-3.3f, 0f, 0f), new Vector2(3.4f, 0.95f), "pill", new Color(0.16f, 0.1f, 0.06f, 0.75f), BarOrder);
        Plate(rt, "icon", rank.Transform, new Vector3(-1.25f, 0f, -0.02f), new Vector2(0.75f, 0.75f), "icon_trophy", White, BarOrder + 2);
        Label(rt, "bestCaption", rank.Transform, new Vector3(-0.05f, 0f, -0.02f), "Best", 0.3f, White, order: BarOrder + 4);
        Label(rt, "t_score", rank.Transform, new Vector3(0.95f, 0f, -0.02f), "0", 0.46f, White, order: BarOrder + 4);

        var settings = Button(rt, "b_settings", t, new Vector3(6.55f, 0f, 0f), new Vector2(2.7f, 0.95f), "buttonBlue", White, BarOrder);
        Label(rt, "label", settings.Transform, new Vector3(0f, 0.02f, -0.02f), "Settings", 0.32f, White, order: BarOrder + 4);
        var sound = Button(rt, "b_sound", t, new Vector3(8.7f, 0f, 0f), new Vector2(1.05f, 1.05f), "buttonBlue", White, BarOrder);
        Plate(rt, "icon", sound.Transform, new Vector3(0f, 0.03f, -0.02f), new Vector2(0.62f, 0.62f), "icon_soundOn", White, BarOrder + 2);

        var down = Node(rt, "downPanel", cam, new Vector3(0f, -4.75f, BarDepth));
        var d = down.Transform;
        Plate(rt, "bar", d, new Vector3(0f, 0f, 0.05f), new Vector2(13.4f, 1.45f), "panelDark", White, BarOrder - 2);
        // Icons and captions are matched by index to MainMenu.PanelButtons, whose length drives
        // the loop. The three must keep the same order, and a fifth button name without a fifth
        // icon and caption would throw an index error.
        string[] icons = { "icon_play", "icon_coin", "icon_speed", "icon_star" };
        string[] captions = { "Play", "Shop", "Upgrades", "Skins" };
        for (int i = 0; i < MainMenu.PanelButtons.Length; i++)
        {
            // Centres are 3.3 apart and start at -4.95, so four buttons land at -4.95, -1.65, 1.65
            // and 4.95, evenly about the middle. At 3.1 wide they leave gaps of 0.2. The first is
            // coloured as selected because the camera starts at the play screen.
            var b = Button(rt, MainMenu.PanelButtons[i], d, new Vector3(-4.95f + i * 3.3f, 0f, 0f), new Vector2(3.1f, 1.15f), "buttonGreen",
                i == 0 ? MainMenu.PanelSelected : MainMenu.PanelIdle, BarOrder);
            Plate(rt, "icon", b.Transform, new Vector3(-1.1f, 0.02f, -0.02f), new Vector2(0.6f, 0.6f), icons[i], White, BarOrder + 2);
            Label(rt, "label", b.Transform, new Vector3(0.36f, 0.02f, -0.02f), captions[i], 0.32f, White, order: BarOrder + 4);
        }
        // Says so when progress isn't reaching the disk; empty otherwise.
        Label(rt, "t_saveStatus", d, new Vector3(0f, 1.05f, 0f), "", 0.24f, new Color(0.42f, 0.08f, 0.04f), order: BarOrder + 4).Object.AddComponent<Shell.SaveStatus>();
        // The x repeats the button formula for index 2 and adds 1.35: -4.95 + 6.6 + 1.35 = 3.0,
        // which is 0.2 inside that button's right edge. The next badge does the same for index 3
        // and lands at 6.3. Changing the spacing in the loop means changing it here too.
        Badge(rt, "i_upgrade", d, new Vector3(-4.95f + 2 * 3.3f + 1.35f, 0.42f, -0.05f), 0.5f, BarOrder + 6);
        Badge(rt, "i_skinmode", d, new Vector3(-4.95f + 3 * 3.3f + 1.35f, 0.42f, -0.05f), 0.5f, BarOrder + 6);
    }

    /// <summary>The loading overlay, the rate panel's place and the promotion widgets' places.</summary>
    private static (SceneObject Loading, SceneObject Rate) Overlays(GameRuntime rt, Transform cam)
    {
        // At depth 8 the view is about 9.2 units tall and 16.4 wide at 16:9, so the 30 by 12 dim
        // plate covers it with room for wider windows. Being nearer than the bars at 9.5, its
        // blocker also stands between the pointer and their buttons.
        var loading = Node(rt, "loadingPlane", cam, new Vector3(0f, 0f, BarDepth - 1.5f));
        Blocker(Plate(rt, "dim", loading.Transform, Vector3.Zero, new Vector2(30f, 12f), "white", new Color(0.06f, 0.08f, 0.14f, 0.82f), OverlayOrder));
        Label(rt, "caption", loading.Transform, new Vector3(0f, 0f, -0.01f), "Loading...", 0.7f, Palette.Gold, order: OverlayOrder + 2);

        // The star panel is a screen widget over everything; the menu switches it on.
        var rate = Services.RatePrompt.BuildStarPanel(rt).Object;
        // An empty node that only marks a position. It lies just above the bottom bar, whose plate
        // ends at -4.75 + 0.725, about -4.03.
        Node(rt, "promoBannerAnchor", cam, new Vector3(0f, -3.7f, BarDepth));
        return (loading, rate);
    }

    /// <summary>
    /// The root of a screen has no parent, so this offset is its world position. What is placed
    /// under it is measured from the screen's middle: a title at y 3.75 stands 3.75 above the
    /// camera's height.
    /// </summary>
    private static SceneObject Screen(GameRuntime rt, string name, float x) => Node(rt, name, null, new Vector3(x, Mid, 0f));

    // ---- the farm behind the screens ----------------------------------------------------------

    private static void Backdrop(GameRuntime rt)
    {
        var lib = ContentLibrary.Of(rt);
        var root = Node(rt, "backdrop", null, Vector3.Zero);
        var r = root.Transform;
        // One long meadow under all six screens, hills behind it.
        Plate(rt, "meadow", r, new Vector3(250f, -9f, 14f), new Vector2(700f, 19.6f), "white", Palette.Grass, BackOrder);
        // Centred at 250, halfway between the first and last screen. A width of 800 covers x from
        // -150 to 650, so both ends lie well beyond the screens at 0 and 500.
        Plate(rt, "meadowFar", r, new Vector3(250f, 0.2f, 30f), new Vector2(800f, 4f), "white", Palette.GrassLight, BackOrder);
        var hills = new Color[] { Palette.GrassLight, Palette.Grass, Palette.GrassDark };
        int k = 0;
        // k counts hills while x steps along the world: 36 of them, from -40 to 555. Size, depth,
        // colour and draw order all derive from k, so the row looks irregular yet comes out the
        // same on every build.
        for (float x = -40f; x <= 560f; x += 17f, k++)
        {
            // The remainder scatters sizes between 22 and 32: k = 0, 1, 2, 3 gives 22, 26, 30 and
            // 23.
            float s = 22f + (k * 37 % 11);
            // The circle's centre is sunk by 0.32 of its height, so only the top 0.18 rises above
            // y = 0, about 4 units for a size of 22. Depths cycle through 45, 49 and 53, and the
            // draw order falls by one with each step, so farther hills are drawn before nearer
            // ones.
            Plate(rt, "hill" + k, r, new Vector3(x, -s * 0.32f, 45f + (k % 3) * 4f), new Vector2(s * 1.6f, s), "circle", hills[k % 3], BackOrder - 1 - (k % 3));
        }
        string[] props = { "tree", "pine", "appleTree", "bush", "hayRoll", "tree", "berryBush", "pine" };
        for (int screen = 0; screen < 6; screen++)
        {
            // Repeats the spacing of the screens, 100 units from 0 to 500. If the positions in
            // MainMenu change, the scenery must follow or it will stand between the screens.
            float cx = screen * 100f;
            Prop(rt, lib, "barn", r, new Vector3(cx + 12f + (screen % 2) * 6f, -1.9f, 32f), 200f, 3.2f);
            for (int i = 0; i < props.Length; i++)
            {
                float side = i % 2 == 0 ? -1f : 1f;
                float z = 10f + i * 2.6f;
                // Props alternate left and right and move outward as they go deeper, since the
                // view widens with distance. The first is at z = 10 and 12.2 units left of the
                // centre, the last at z = 28.2 and about 30.8 to the right, which keeps the middle
                // free for the screen's own contents.
                float x = cx + side * (z * 1.02f + 2f);
                // Adding the screen's number shifts the list by one each time, so neighbouring
                // screens show the same eight props in different places. The remainder keeps the
                // index inside the list.
                Prop(rt, lib, props[(i + screen) % props.Length], r, new Vector3(x, -1.9f, z), 40f * i, 2.2f + (i % 3) * 0.4f);
            }
            for (int f = -6; f <= 6; f++)
                Prop(rt, lib, "fence", r, new Vector3(cx + f * 2.6f, -1.9f, 22f), 0f, 1.6f);
        }
    }

    /// <summary>A copy of a prop at a point of its parent's space.</summary>
    private static void Prop(GameRuntime rt, ContentLibrary lib, string name, Transform parent, Vector3 at, float yaw, float scale)
    {
        // The point and the yaw are given in the parent's space, so both are combined with the
        // parent's transform before the copy is made.
        var o = rt.Copy(lib.Prop(name), parent.TransformPoint(at), parent.Rotation * MathX.Yaw(yaw), parent);
        // Multiplies the scale the copy already has, so a prop whose own scale isn't 1 keeps its
        // proportions.
        o.Transform.LocalScale *= scale;
    }

    // ---- play ---------------------------------------------------------------------------------

    private static void PlayScreen(GameRuntime rt, SceneObject screen)
    {
        var s = screen.Transform;
        Label(rt, "title", s, new Vector3(0f, 3.75f, 0f), "HERDFIELD", 1.15f, Palette.Gold);

        // The worn skin stands on a podium in the middle, turned toward the player.
        Prop(rt, ContentLibrary.Of(rt), "podium", s, new Vector3(0f, -2.05f, 0.6f), 0f, 2.4f);
        // Only a mount: it fixes the place, turn and size for a skin but holds no model itself. It
        // shares x and z with the podium, so the two must be moved together.
        var stand = Node(rt, "startSkin", s, new Vector3(0f, -1.55f, 0.6f));
        stand.Transform.LocalRotation = MathX.Yaw(200f);
        stand.Transform.LocalScale = new Vector3(2.2f);

        var play = TextButton(rt, "b_play", s, new Vector3(-2.55f, -2.85f, -0.3f), new Vector2(4.6f, 1.35f), "buttonGreen", "PLAY", 0.62f, "icon_play");
        // The way into a match breathes gently, so a new player finds it first.
        var breathe = play.AddComponent<ButtonZ>();
        breathe.scale = 1.06f;
        breathe.speed = 0.12f;
        TextButton(rt, "b_playHook", s, new Vector3(2.55f, -2.85f, -0.3f), new Vector2(4.6f, 1.35f), "buttonOrange", "HOOK ARENA", 0.4f, "icon_crown");

        // Left: gifts and awards; right: the shop and friends.
        GiftScreen.Daily(rt, s, new Vector3(-8.1f, 1.1f, 0f));
        var ach = IconButton(rt, "b_achiv", s, new Vector3(-8.1f, -1.6f, 0f), 1.9f, "buttonOrange", "icon_trophy", "Awards");
        // A child of the button, so it moves with it. The corner at 0.8 is just inside the
        // button's half size of 0.95, and order +8 puts it above the icon at +2 and the caption at
        // +4.
        Badge(rt, "i_ach", ach.Transform, new Vector3(0.8f, 0.8f, -0.05f), 0.55f, ButtonOrder + 8);
        IconButton(rt, "b_shopmode1", s, new Vector3(8.1f, 1.5f, 0f), 1.9f, "buttonGreen", "icon_coin", "Shop");
        IconButton(rt, "b_video", s, new Vector3(8.1f, -0.6f, 0f), 1.9f, "buttonBlue", "icon_video", "+5000");
        // Not a button despite its name: a bare node with an icon and a label, with no tag and no
        // collider for the pointer's ray to hit.
        var insta = Node(rt, "b_instagram", s, new Vector3(8.1f, 3.35f, 0f));
        Plate(rt, "icon", insta.Transform, new Vector3(-1.3f, 0f, 0f), new Vector2(0.6f, 0.6f), "icon_heart", White, ButtonOrder);
        Label(rt, "label", insta.Transform, new Vector3(0.25f, 0f, 0f), "Thanks for playing!", 0.26f, White, order: TextOrder);
        Node(rt, "promoIconAnchor", s, new Vector3(8.1f, -2.7f, 0f));

        CrowdOffer(rt, s);
        Services.RatePrompt.BuildWindow(rt, s);
        Nickname(rt);
    }

    /// <summary>The bonus-pets offer: shown over the play screen when a rewarded video is ready.</summary>
    private static void CrowdOffer(GameRuntime rt, Transform screen)
    {
        // The holder keeps the offer's place in view, 1.5 units in front of the screen, while the
        // offer starts 999 units above it. Zero is the offer's visible position, so the holder
        // must not be moved to hide it.
        var holder = Node(rt, "rewardCrowdSpot", screen, new Vector3(0f, 0f, -1.5f));
        var offer = Node(rt, "rewardCrowdUp", holder.Transform, new Vector3(0f, 999f, 0f));
        var o = offer.Transform;
        // The dim plate lies behind the panel and the two buttons, which are nearer to the camera,
        // so it catches presses meant for the screen without covering the offer's own buttons.
        // Orders here run from 180 to 190: over the bars, which end at 146, and under the overlays
        // at 200.
        Blocker(Plate(rt, "dim", o, new Vector3(0f, 0f, 0.2f), new Vector2(30f, 14f), "white", HudKit.Dim, OverlayOrder - 20));
        Plate(rt, "panel", o, new Vector3(0f, 0.2f, 0.1f), new Vector2(8f, 5.6f), "panel", White, OverlayOrder - 18);
        Label(rt, "title", o, new Vector3(0f, 2.2f, 0f), "Bigger crowd!", 0.7f, Ink, order: OverlayOrder - 10);
        Plate(rt, "icon", o, new Vector3(-1.4f, 1.0f, 0f), new Vector2(1.3f, 1.3f), "icon_crowd", White, OverlayOrder - 12);
        Label(rt, "amount", o, new Vector3(0.7f, 1.0f, 0f), "+20 pets", 0.7f, new Color(0.2f, 0.6f, 0.25f), order: OverlayOrder - 10);
        TextButton(rt, "b_crowd", o, new Vector3(0f, -0.5f, -0.05f), new Vector2(5.6f, 1.3f), "buttonGreen", "Watch a video", 0.46f, "icon_video", OverlayOrder - 16);
        TextButton(rt, "b_nocrowd", o, new Vector3(0f, -1.85f, -0.05f), new Vector2(3.8f, 0.95f), "buttonRed", "No, thanks", 0.36f, null, OverlayOrder - 16);
    }

    /// <summary>The nickname box: a screen widget over the play screen, shown only there.</summary>
    private static void Nickname(GameRuntime rt)
    {
        var canvasObject = rt.CreateObject("nicknameCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 1;
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        // The switch sits on an object of its own, outside the canvas it targets, so turning the
        // canvas off doesn't turn off the component that has to bring it back.
        rt.CreateObject("nicknameSwitch").AddComponent<PlayScreenOnly>().target = canvasObject;

        // The names "InputField" and "Placeholder" form a path in the label table, which is how
        // the hint gets its translation.
        var field = rt.CreateObject("InputField", canvasObject.Transform);
        RectTransform.Of(field).Place(new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(380f, 58f));
        var bg = field.AddComponent<Image>();
        bg.Sprite = ContentLibrary.Sprite("pill");
        bg.Colour = new Color(1f, 1f, 1f, 0.92f);
        var input = field.AddComponent<InputField>();
        input.CharacterLimit = 16;

        var textObject = rt.CreateObject("Text", field.Transform);
        RectTransform.Of(textObject).Stretch(8f);
        var text = textObject.AddComponent<UIText>();
        // The shared style goes on first, and the lines after it override size, weight and
        // alignment. Applied later, the style could undo them.
        TextStyle.Body.ApplyTo(text);
        text.FontSize = 30f;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        // The field needs references to both of its texts: this one for what is typed and the
        // placeholder for the hint. They are set by hand because creating the child objects
        // doesn't link them.
        input.TextComponent = text;

        var holder = rt.CreateObject("Placeholder", field.Transform);
        RectTransform.Of(holder).Stretch(8f);
        var ph = holder.AddComponent<UIText>();
        TextStyle.Body.ApplyTo(ph);
        ph.Text = "Your name";
        ph.Colour = Palette.Ink.WithAlpha(0.45f);
        ph.Alignment = TextAnchor.MiddleCenter;
        input.Placeholder = ph;

        var pen = rt.CreateObject("editHint", field.Transform);
        RectTransform.Of(pen).Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(34f, 34f));
        var penImage = pen.AddComponent<Image>();
        penImage.Sprite = ContentLibrary.Sprite("icon_arrow");
        // The icon lies over the right end of the field, so it must not take the press, which has
        // to reach the field.
        penImage.RaycastTarget = false;
    }

    // ---- shop -----------------------------------------------------------------------------------

    private static void ShopScreen(GameRuntime rt, SceneObject screen)
    {
        var s = screen.Transform;
        Label(rt, "title", s, new Vector3(-2.2f, 3.75f, 0f), "SKIN SHOP", 0.95f, Palette.Gold);
        TextButton(rt, "b_skinchose", s, new Vector3(6.5f, 3.75f, -0.1f), new Vector2(5.2f, 1.05f), "buttonBlue", "All skins", 0.34f, "icon_right");
        Plate(rt, "shelfPanel", s, new Vector3(0f, -0.2f, 0.3f), new Vector2(19.6f, 6.9f), "panel", White, PanelOrder);

        var shelf = Node(rt, "shopShelf", s, Vector3.Zero);
        shelf.AddComponent<ShopShelf>();
        // One less than the number of skins, because skin 0 gets no card. Card i therefore stands
        // for skin i + 1 in its name, title and price.
        int count = ContentLibrary.SkinCount - 1;
        // Half the count rounded up, for two rows: 15 cards give 8 above and 7 below. With no
        // cards this is 0, but the loop that divides by it then doesn't run.
        int perRow = (count + 1) / 2;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, col = i % perRow;
            // Centres the columns on the screen: with 8 per row, x runs from -8.05 to 8.05. The
            // panel reaches 9.8 to each side, so 8 cards of width 2.1 fit, ending at 9.1, while a
            // ninth would stick out at 10.25.
            float x = (col - (perRow - 1) * 0.5f) * 2.3f;
            float y = 1.45f - row * 3.3f;
            // The prefix belongs to ShopShelf, and the number after it is the skin's index, so the
            // name ties a card to its skin. The cards are children of the shelf and are made after
            // its component is attached.
            var card = Button(rt, ShopShelf.ItemPrefix + (i + 1), shelf.Transform, new Vector3(x, y, 0f), new Vector2(2.1f, 3.0f), "button", White);
            var c = card.Transform;
            // An empty mount like "startSkin", set in front of the card so that a model in it
            // isn't cut by the plate.
            var spot = Node(rt, "model", c, new Vector3(0f, -0.62f, -0.4f));
            spot.Transform.LocalRotation = MathX.Yaw(190f);
            spot.Transform.LocalScale = new Vector3(0.95f);
            Label(rt, "name", c, new Vector3(0f, 1.12f, -0.05f), SkinTitles.Of(i + 1), 0.27f, Ink, order: TextOrder);
            Plate(rt, "priceCoin", c, new Vector3(-0.68f, -1.05f, -0.05f), new Vector2(0.42f, 0.42f), "icon_coin", White, ButtonOrder + 2);
            // The invariant culture keeps the price's format the same whatever the player's system
            // language is.
            Label(rt, "price", c, new Vector3(0.18f, -1.05f, -0.05f), SkinPrices.Of(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0.3f, Palette.GoldDark, order: TextOrder);
        }
    }

    // ---- upgrades ---------------------------------------------------------------------------------

    private static readonly string[] UpgradeNames = { "Speed", "More pets", "Twin pets", "Bonus pets" };
    /// <summary>
    /// The upgrade tables are read with the same index, one entry per card. Reordering one alone
    /// would put a hint, icon or colour on the wrong upgrade, or make a card's button buy another
    /// one.
    /// </summary>
    private static readonly string[] UpgradeHints = { "Your leader walks faster", "Start with a bigger crowd", "Chance a crop gives two", "Extra pets when you absorb" };
    private static readonly string[] UpgradeIcons = { "icon_speed", "icon_crowd", "icon_star", "icon_heart" };
    private static readonly string[] UpgradeButtons = { "b_speed", "b_pets", "b_chance2pets", "b_bonusPets" };
    private static readonly Color[] UpgradeTints = { Palette.SpeedBlue, Palette.ButtonGreen, Palette.ShieldViolet, Palette.CrowdPink };

    /// <summary>
    /// Builds four cards, numbered from 1 in their node names, level labels and profile keys but
    /// from 0 in the tables: index 2 is "upgrade3", with "t_lvl3" and Skill(3).
    /// </summary>
    private static void UpgradeScreen(GameRuntime rt, SceneObject screen)
    {
        var s = screen.Transform;
        Label(rt, "title", s, new Vector3(0f, 3.75f, 0f), "UPGRADES", 0.95f, Palette.Gold);
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 1.5 centres four cards: x is -7.125, -2.375, 2.375 and 7.125. Cards 4.45
            // wide leave 0.3 between them.
            float x = (i - 1.5f) * 4.75f;
            var card = Node(rt, "upgrade" + (i + 1), s, new Vector3(x, -0.3f, 0f));
            var c = card.Transform;
            Plate(rt, "panel", c, new Vector3(0f, 0f, 0.2f), new Vector2(4.45f, 6.6f), "panel", White, PanelOrder);
            Plate(rt, "iconBack", c, new Vector3(0f, 2.05f, 0.1f), new Vector2(1.6f, 1.6f), "circle", UpgradeTints[i], PanelOrder + 2);
            Plate(rt, "icon", c, new Vector3(0f, 2.05f, 0f), new Vector2(1.15f, 1.15f), UpgradeIcons[i], White, PanelOrder + 4);
            Label(rt, "name", c, new Vector3(0f, 0.85f, 0f), UpgradeNames[i], 0.4f, Ink);
            Label(rt, "hint", c, new Vector3(0f, 0.3f, 0f), UpgradeHints[i], 0.22f, Ink.WithAlpha(0.75f), bold: false);
            Label(rt, "t_lvl" + (i + 1), c, new Vector3(0f, -0.55f, 0f), "1", 0.78f, UpgradeTints[i]);
            // These captions have to agree with the label table, which gives cards 1 and 2 the
            // level text, card 3 the chance text and card 4 the absorb text.
            Label(rt, "caption", c, new Vector3(0f, -1.15f, 0f), i switch { 0 or 1 => "level", 2 => "chance", _ => "per absorb" }, 0.24f, Ink.WithAlpha(0.7f), bold: false);

            var buy = Button(rt, UpgradeButtons[i], c, new Vector3(0f, -2.35f, -0.1f), new Vector2(3.7f, 1.1f), "buttonGreen", White);
            Plate(rt, "coin", buy.Transform, new Vector3(-1.25f, 0.03f, -0.02f), new Vector2(0.55f, 0.55f), "icon_coin", White, ButtonOrder + 2);
            var cost = Label(rt, "T_COST", buy.Transform, new Vector3(0.3f, 0.02f, -0.02f), "1200", 0.4f, White, order: ButtonOrder + 4);
            // The cost labels share one name, so the key set here is what tells them apart: each
            // component gets the profile key of its own card.
            cost.Object.AddComponent<UpgradePrice>().prefsName = ProfileKeys.Skill(i + 1);
        }
    }

    // ---- skins ----------------------------------------------------------------------------------

    private static void SkinScreen(GameRuntime rt, SceneObject screen)
    {
        var s = screen.Transform;
        Label(rt, "t_skinName", s, new Vector3(0f, 3.8f, 0f), "", 0.95f, Palette.Gold);
        Label(rt, "t_numSkin", s, new Vector3(0f, 2.95f, 0f), "1 / 1", 0.4f, White);
        Label(rt, "t_skinState", s, new Vector3(0f, 2.35f, 0f), "", 0.36f, new Color(0.75f, 1f, 0.6f));

        Prop(rt, ContentLibrary.Of(rt), "podium", s, new Vector3(0f, -2.05f, 0.6f), 0f, 2.4f);
        var place = Node(rt, "skinPlace", s, new Vector3(0f, -1.55f, 0.6f));
        place.Transform.LocalRotation = MathX.Yaw(200f);
        place.Transform.LocalScale = new Vector3(4.2f);
        // The viewer turns the skin slowly, so every side of it shows.
        place.AddComponent<Rotate>().RotVector3 = new Vector3(0f, 28f, 0f);

        IconButton(rt, "b_left", s, new Vector3(-6.2f, 0.6f, -0.2f), 1.8f, "buttonBlue", "icon_left", "");
        IconButton(rt, "b_right", s, new Vector3(6.2f, 0.6f, -0.2f), 1.8f, "buttonBlue", "icon_right", "");

        TextButton(rt, "b_select", s, new Vector3(0f, -2.85f, -0.3f), new Vector2(4.6f, 1.3f), "buttonGreen", "WEAR", 0.56f, "icon_check");

        // The buy panel covers "b_select" while the shown skin is not owned.
        var spot = Node(rt, "buySpot", s, new Vector3(0f, -2.85f, -0.6f));
        // When it is at the holder's origin, the buy button hides "b_select" fully: it is larger
        // (4.9 by 1.4 against 4.6 by 1.3), nearer to the camera, and its order of 116 is above the
        // 114 of the caption underneath.
        var plane = Node(rt, "buyPlane", spot.Transform, new Vector3(0f, 999f, 0f));
        var p = plane.Transform;
        // The "not yours yet" line sits where "Owned" shows for an owned skin, under the count.
        var bgSpot = Node(rt, "priceSpot", p, new Vector3(0f, 5.2f, 0.65f));
        // Parked separately from the buy plane, as is "battonBuyHere", so bringing the plane into
        // view doesn't show either by itself. The spots' 5.2 cancels the plane's offset: -2.85 +
        // 5.2 = 2.35, the height of "t_skinState".
        var bg = Node(rt, "skinGoldBg", bgSpot.Transform, new Vector3(0f, 999f, 0f));
        Plate(rt, "plate", bg.Transform, Vector3.Zero, new Vector2(3.6f, 0.7f), "pill", new Color(0.16f, 0.1f, 0.06f, 0.7f), ButtonOrder);
        var hereSpot = Node(rt, "hereSpot", p, new Vector3(0f, 5.2f, 0.6f));
        var here = Node(rt, "battonBuyHere", hereSpot.Transform, new Vector3(0f, 999f, 0f));
        Label(rt, "caption", here.Transform, new Vector3(0f, 0f, -0.02f), "Not yours yet", 0.32f, White, order: ButtonOrder + 4);
        var buy = Button(rt, "b_buy", p, Vector3.Zero, new Vector2(4.9f, 1.4f), "buttonOrange", White, ButtonOrder + 6);
        Plate(rt, "coin", buy.Transform, new Vector3(-1.55f, 0.03f, -0.02f), new Vector2(0.7f, 0.7f), "icon_coin", White, ButtonOrder + 8);
        Label(rt, "t_costPet", buy.Transform, new Vector3(0.35f, 0.02f, -0.02f), "0", 0.56f, White, order: ButtonOrder + 10);
    }

    // ---- gift calendar and achievements ---------------------------------------------------------

    private static void GiftCalendarScreen(GameRuntime rt, SceneObject screen)
    {
        var s = screen.Transform;
        Label(rt, "title", s, new Vector3(0f, 3.75f, 0f), "GIFT CALENDAR", 0.95f, Palette.Gold);
        // Only the title is made here, where the label table finds it as "giftScreen/title"; the
        // calendar itself is built by GiftScreen under the same screen node.
        GiftScreen.Build(rt, s);
    }

    private static void AchievementsScreen(GameRuntime rt, SceneObject screen)
    {
        var s = screen.Transform;
        Label(rt, "title", s, new Vector3(0f, 3.75f, 0f), "AWARDS", 0.95f, Palette.Gold);
        AchievementScreen.Build(rt, s);
    }

    // ---- keyboard focus and hover ------------------------------------------------------------------

    private static (SceneObject Ring, SceneObject Glow) Focus(GameRuntime rt)
    {
        // Both markers have no parent, so they can be set on a button of any screen or bar, and
        // they start far below the view. Their orders, 170 and 169, put them over the buttons and
        // bars but under the crowd offer's dim plate at 180, with the ring drawn above the glow.
        var ring = Node(rt, "focusRing", null, new Vector3(0f, -999f, 0f));
        var rr = ring.AddComponent<SpriteRenderer>();
        rr.Sprite = MenuSprites.FocusFrame;
        rr.Colour = new Color(1f, 0.95f, 0.35f, 1f);
        rr.SortingOrder = OverlayOrder - 30;
        var glow = Node(rt, "hoverGlow", null, new Vector3(0f, -999f, 0f));
        var gr = glow.AddComponent<SpriteRenderer>();
        gr.Sprite = MenuSprites.HoverGlow;
        gr.Colour = new Color(1f, 0.96f, 0.6f, 0.9f);
        gr.SortingOrder = OverlayOrder - 31;
        return (ring, glow);
    }
}
