/*
 * Assembles the splash scene in one pass through Build: first the services and the "Boot" object,
 * then the chime, the 3D set in Stage and Farmyard, and the canvas in Screen. The FirstScene made
 * at the start is handed on to Screen, which gives it to the progress bar. Props and animals are
 * copies, made by Place, of templates from the scene's ContentLibrary. Interface objects all get
 * their rectangle from Widget, and Text and Speak add the words and their translations.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Herdfield.Game.Content.Sprites;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Content;

/// <summary>
/// The boot scene "boot": the splash. A farmyard at golden hour with a few animals trotting on the
/// spot, the title over it and a progress bar that follows the menu's background load.
/// </summary>
public static class BootScene
{
    public const string Name = "boot";
    /// <summary>
    /// Used for both the lettering and its shadow, so the two can't drift apart.
    /// </summary>
    public const string Title = "Herdfield";

    public static void Build(GameRuntime rt)
    {
        // The long-lived services come up with the first scene, before the first menu.
        Services.ServiceObjects.Ensure(rt);
        var boot = rt.CreateObject("Boot");
        // Kept because Screen wires it to the SplashBar; the bar has no other link to the load.
        var first = boot.AddComponent<FirstScene>();
        boot.AddComponent<CheckInternet>();
        // The menu's content gets built while the splash waits, once the splash is up.
        boot.AddComponent<SplashWarmup>();
        // A short chime as the title settles.
        var chime = rt.CreateObject("splashChime");
        chime.AddComponent<AudioSource>().Clip = ContentLibrary.Clip("chime");
        chime.AddComponent<MusicDelay>().delayTime = 0.35f;

        Stage(rt);
        Farmyard(rt, ContentLibrary.Of(rt));
        Screen(rt, first);
    }

    private static void Stage(GameRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        var eye = new Vector3(0f, 3.4f, -10.5f);
        // The view runs from the eye to a point 13.5 ahead and 2 lower, a downward tilt of about 8
        // degrees.
        cam.Transform.SetPositionAndRotation(eye, MathX.LookRotation(new Vector3(0f, 1.4f, 3f) - eye, Vector3.UnitY));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 48f;
        camera.Far = 200f;

        var sky = rt.CreateObject("Sky").AddComponent<Sky>();
        sky.Colour = Palette.SkyDeep;
        sky.HorizonColour = Palette.Sky;
        var sun = rt.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(38f, -40f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 1.05f;

        var ground = rt.CreateObject("ground").AddComponent<MeshRenderer>();
        // The path and the dark patch lie 0.01 above the grass; at the same height the surfaces
        // would fight for depth and flicker. Colours are painted into the mesh, which is why the
        // plain white prop material can serve all three.
        ground.Mesh = new MeshBuilder()
            .AddPlane(new Vector3(0f, 0f, 20f), new Vector2(140f, 90f), Palette.Grass)
            .AddPlane(new Vector3(0f, 0.01f, 0.5f), new Vector2(22f, 3.2f), Palette.Path)
            .AddPlane(new Vector3(-7.5f, 0.01f, 7.5f), new Vector2(7f, 4f), Palette.GrassDark)
            .ToMesh("splashGround");
        ground.Material = ContentLibrary.Of(rt).PropMaterial;
    }

    private static void Farmyard(GameRuntime rt, ContentLibrary lib)
    {
        var yard = rt.CreateObject("farmyard").Transform;
        Place(rt, lib.Prop("barn"), yard, new Vector3(7.5f, 0f, 12f), 200f);
        Place(rt, lib.Prop("hayRoll"), yard, new Vector3(3.6f, 0f, 8.5f), 150f);
        Place(rt, lib.Prop("hayBale"), yard, new Vector3(4.8f, 0f, 6.6f), 170f);
        Place(rt, lib.Prop("hayBale"), yard, new Vector3(5.6f, 0.62f, 6.9f), 185f);
        // Seven panels 2 units apart, from x = -11 to x = 1; the post at x = 3 is one step further
        // and closes the row, so a change of count or spacing must move it too.
        for (int i = 0; i < 7; i++) Place(rt, lib.Prop("fence"), yard, new Vector3(-11f + i * 2f, 0f, 4.2f), 180f);
        Place(rt, lib.Prop("fencePost"), yard, new Vector3(3f, 0f, 4.2f), 180f);
        Place(rt, lib.Prop("tree"), yard, new Vector3(-9.5f, 0f, 14f), 0f);
        Place(rt, lib.Prop("appleTree"), yard, new Vector3(-4.5f, 0f, 17f), 40f);
        Place(rt, lib.Prop("pine"), yard, new Vector3(14f, 0f, 20f), 0f);
        Place(rt, lib.Prop("pine"), yard, new Vector3(-16f, 0f, 22f), 0f);
        Place(rt, lib.Prop("tree"), yard, new Vector3(1.5f, 0f, 24f), 0f);
        Place(rt, lib.Prop("bush"), yard, new Vector3(-5.8f, 0f, 5.2f), 0f);
        Place(rt, lib.Prop("flowers"), yard, new Vector3(-2.6f, 0f, 2.6f), 0f);
        Place(rt, lib.Prop("flowers"), yard, new Vector3(6.2f, 0f, 2.4f), 90f);
        Place(rt, lib.Prop("rocks"), yard, new Vector3(-8.2f, 0f, 2.2f), 20f);
        Place(rt, lib.Prop("gardenBed"), yard, new Vector3(-7.5f, 0f, 7.5f), 180f);
        // The cabbage and the pumpkin share the bed's place and are raised by 0.25, just over the
        // 0.22 at which the library sets the bed's own "grad" holder.
        Place(rt, lib.Prop("cabbage"), yard, new Vector3(-8.3f, 0.25f, 7.4f), 30f);
        Place(rt, lib.Prop("pumpkin"), yard, new Vector3(-6.6f, 0.25f, 7.6f), 200f);

        // The herd: a leader and its pets heading across the path, running on the spot.
        int[] skins = [0, 3, 6, 9, 12];
        var herd = rt.CreateObject("herd").Transform;
        for (int i = 0; i < skins.Length; i++)
        {
            // The five stand from x = -3.2 to 3.2, 1.6 apart, and alternate between z = 0.4 and
            // 1.1, which staggers them while keeping them on the path.
            var at = new Vector3(-3.2f + i * 1.6f, 0f, 0.4f + (i % 2) * 0.7f);
            // The remainder keeps the index valid when there are fewer skins than the list
            // expects: with 10 skins, 12 becomes 2. The yaw falls by 8 degrees per animal, from
            // 200 to 168.
            var o = Place(rt, lib.Skin(skins[i] % ContentLibrary.SkinCount), herd, at, 200f - i * 8f);
            // Set on the copy, so the cached template is left alone. An animal without an Animator
            // on its root simply stands still.
            o.GetComponent<Animator>()?.SetBool(Animator.Run, true);
        }
    }

    private static SceneObject Place(GameRuntime rt, SceneObject template, Transform parent, Vector3 at, float yaw) =>
        rt.Copy(template, at, MathX.Yaw(yaw), parent);

    private static void Screen(GameRuntime rt, FirstScene first)
    {
        var canvasObj = rt.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var root = canvasObj.Transform;

        // The title art: a soft ribbon, the name with a drop shadow under it, a tag line.
        var ribbon = Widget(rt, root, "titleRibbon", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(720f, 190f));
        // A painted farm sign: a dark rim under a wooden board.
        var rim = ribbon.AddComponent<Image>();
        rim.Sprite = SpriteLibrary.Get("pill");
        rim.Kind = ImageType.Sliced;
        rim.Colour = Palette.WoodDark;
        // The board is 20 smaller than the rim both ways and sits 4 higher, so the dark edge is 10
        // wide at the sides, 6 at the top and 14 at the bottom.
        var board = Widget(rt, ribbon.Transform, "titleBoard", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(700f, 170f));
        var wood = board.AddComponent<Image>();
        wood.Sprite = SpriteLibrary.Get("pill");
        wood.Kind = ImageType.Sliced;
        wood.Colour = Palette.Wood;
        // Letters and outline share one colour to give a flat silhouette, 5 right of the title and
        // 9 below. Its size must stay equal to the title's.
        Text(rt, ribbon.Transform, "titleShadow", Title, new Vector2(5f, -9f), 132f, Palette.WoodDark, Palette.WoodDark);
        Text(rt, ribbon.Transform, "t_title", Title, new Vector2(0f, 0f), 132f, Palette.Gold, Palette.Ink);
        // Hung from the top edge like the ribbon: the ribbon ends at -245 and this box, 39 high,
        // starts at -260.5.
        var tagline = Text(rt, root, "t_tagline", "Lead the herd. Grow the crowd.", new Vector2(0f, -280f), 30f, Palette.White, Palette.Ink.WithAlpha(0.8f), new Vector2(0.5f, 1f));
        Speak(tagline, "Веди стадо. Собирай толпу.", "قد القطيع. كبّر الحشد.", "Mène le troupeau. Agrandis la foule.",
            "Dẫn dắt đàn thú. Làm đám đông lớn mạnh.", "Lidere o rebanho. Aumente a multidão.");

        var barBg = Widget(rt, root, "loadingBar", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(560f, 34f));
        var bg = barBg.AddComponent<Image>();
        bg.Sprite = SpriteLibrary.Get("bar");
        bg.Kind = ImageType.Sliced;
        bg.Colour = Palette.Ink.WithAlpha(0.65f);
        // 12 smaller than the bar each way, which leaves an even 6 of background around the full
        // fill.
        var fillObj = Widget(rt, barBg.Transform, "loadingFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(548f, 22f));
        var fill = fillObj.AddComponent<Image>();
        fill.Sprite = SpriteLibrary.Get("white");
        fill.Colour = Palette.ButtonGreen;
        fill.Kind = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty, so no progress shows before the bar's first update.
        fill.FillAmount = 0f;
        var bar = barBg.AddComponent<SplashBar>();
        bar.boot = first;
        bar.fill = fill;
        // The bar's top is at 87 and this box's bottom at 96.4, so moving or enlarging either
        // needs the other checked.
        var loading = Text(rt, root, "t_loading", "Loading…", new Vector2(0f, 112f), 24f, Palette.White, Palette.Ink.WithAlpha(0.8f), new Vector2(0.5f, 0f));
        Speak(loading, "Загрузка…", "جار التحميل…", "Chargement…", "Đang tải…", "Carregando…");
    }

    /// <summary>
    /// The anchor is a fraction of the parent, with (0.5, 1) its top middle. Positive y goes up, so
    /// widgets hung from the top take a negative y.
    /// </summary>
    private static SceneObject Widget(GameRuntime rt, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = rt.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    // The splash's own words in the game's other languages; the title is a name and stays.
    private static void Speak(SceneObject label, string ru, string ar, string fr, string vi, string pt)
    {
        // The five strings are all of one type, so swapped arguments still compile; the order is
        // Russian, Arabic, French, Vietnamese, Portuguese. The English stays in the label's
        // UIText.
        var t = label.AddComponent<translateLanguages>();
        t.rus = ru;
        t.Oman = ar;
        t.France = fr;
        t.Vietnam = vi;
        t.Brazil = pt;
    }

    /// <summary>
    /// Makes a bold one-line label. The box is 900 wide and 1.3 times the font size high, 171.6 for
    /// size 132; with wrapping off, a longer translation runs past the box instead of breaking.
    /// Without an anchor the label is placed from its parent's centre.
    /// </summary>
    private static SceneObject Text(GameRuntime rt, Transform parent, string name, string text, Vector2 position, float size, Color colour, Color outline, Vector2? anchor = null)
    {
        var o = Widget(rt, parent, name, anchor ?? new Vector2(0.5f, 0.5f), position, new Vector2(900f, size * 1.3f));
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Bold = true;
        t.Colour = colour;
        t.OutlineColour = outline;
        t.Wrap = false;
        return o;
    }
}
