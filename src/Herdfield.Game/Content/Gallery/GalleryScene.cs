/*
 * Lays out the game's content for checking by eye. Build runs through it once: light, sky and
 * ground, then the rows of models, texts and effects under one root object, then a canvas of
 * sample widgets, and last the camera. The rows share the helpers Place and Label, while the
 * canvas is put together with Widget, Sliced, Icon and Text. Once built, GalleryCamera turns the
 * pages and GalleryReplay repeats the bursts. Row positions, ground patches and camera targets are
 * separate numbers that have to be changed together.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Content.Gallery;

/// <summary>
/// The scene "gallery": every model, material, sprite, text style, particle effect and screen
/// widget of the game laid out in labelled rows on a patch of field, the animals running on the
/// spot. It is the visual check of the content: look at it from the match camera's distance.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>
    /// Ten models to a row span 9 x 2.4 = 21.6 units, from -10.8 to 10.8, which keeps them on the
    /// light grass patch, 26 units wide.
    /// </summary>
    private const float SkinSpacing = 2.4f;

    /// <summary>
    /// Rows run away from the camera as z grows, from the effects at -7 to the nature props at
    /// 21.5. Widgets has to come before the camera is filled in, because the canvas object it
    /// returns is handed to GalleryCamera.
    /// </summary>
    public static void Build(GameRuntime rt)
    {
        var lib = ContentLibrary.Of(rt);
        World(rt);
        var root = rt.CreateObject("Gallery");

        Skins(rt, lib, root.Transform, z: 0f);
        Crowd(rt, lib, root.Transform, z: 6.2f);
        Props(rt, lib, root.Transform, PropGroup.Crop, PropGroup.Pickup, PropGroup.Marker, z: 10.5f, spacing: 2.5f);
        Farm(rt, lib, root.Transform, z: 15.5f);
        Props(rt, lib, root.Transform, PropGroup.Nature, null, null, z: 21.5f, spacing: 2.7f);
        Texts(rt, root.Transform, z: -3.6f);
        Effects(rt, root.Transform, z: -7f);

        var overlay = Widgets(rt);
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Far = 300f;
        var pages = cam.AddComponent<GalleryCamera>();
        // Each target lies about midway between the rows its page shows: 1.6 for the two skin rows
        // at 0 and 3.3, 8.5 for the pets and small props, 18 for the farm and nature rows, -5.2
        // for texts and effects. Move a row and its target has to follow. Zoom is matched to
        // Targets by index; page 0 puts the camera 18 x 1.6 = 28.8 up and 15.5 x 1.6 = 24.8 back.
        pages.Targets =
        [
            new Vector3(0f, 0f, 8f),
            new Vector3(0f, 0.6f, 1.6f),
            new Vector3(0f, 0.4f, 8.5f),
            new Vector3(0f, 0.5f, 18f),
            new Vector3(0f, 0.6f, -5.2f),
        ];
        // Page 1 sits exactly where the match camera would: that is the distance models must read from.
        pages.Zoom = [1.6f, 1f, 0.9f, 1.05f, 0.8f];
        // The whole canvas hangs under this one object, so GalleryCamera hides every widget by
        // switching it off when the page is not 0.
        pages.OverviewOnly = overlay;
    }

    // ---- the stage ------------------------------------------------------------------------------

    private static void World(GameRuntime rt)
    {
        var sun = rt.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(52f, 35f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 1f;

        var sky = rt.CreateObject("Sky").AddComponent<Sky>();
        sky.Colour = Palette.SkyDeep;
        sky.HorizonColour = Palette.Sky;

        var ground = rt.CreateObject("ground");
        var r = ground.AddComponent<MeshRenderer>();
        // The coloured patches lie 0.01 above the grass so that they don't flicker against it at
        // the same height. Their z centres follow the rows: 1.6 under the skins, 10.5 under the
        // small props, and -5.2 under texts and effects, where a depth of 5.6 covers -8 to -2.4
        // and so takes in the effect labels at -7.9.
        r.Mesh = new MeshBuilder()
            .AddPlane(new Vector3(0f, 0f, 8f), new Vector2(160f, 160f), Palette.Grass)
            .AddPlane(new Vector3(0f, 0.01f, 1.6f), new Vector2(26f, 7.4f), Palette.GrassLight)
            .AddPlane(new Vector3(0f, 0.01f, 10.5f), new Vector2(36f, 3.4f), Palette.Path)
            .AddPlane(new Vector3(0f, 0.01f, -5.2f), new Vector2(26f, 5.6f), Palette.GrassDark)
            .ToMesh("galleryGround");
        r.Material = ContentLibrary.Of(rt).PropMaterial;
    }

    /// <summary>
    /// Copies a template into a row. The camera stands on the -Z side of its target, so the default
    /// yaw of 180 turns a model's +Z side towards it; callers pass another angle to show some of
    /// the flank.
    /// </summary>
    private static SceneObject Place(GameRuntime rt, SceneObject template, Transform parent, Vector3 at, float yaw = 180f)
    {
        var o = rt.Copy(template, at, MathX.Yaw(yaw), parent);
        return o;
    }

    /// <summary>
    /// Leaving out the style means a caption: Label style, shrunk to 0.34 and raised to at least
    /// 0.28, so the 0.05 that callers pass ends up as 0.28. Passing a style, even TextStyle.Label
    /// itself, keeps the exact position and the style's own size, which the samples in Texts rely
    /// on.
    /// </summary>
    private static void Label(GameRuntime rt, Transform parent, string text, Vector3 at, TextStyle? style = null)
    {
        var o = rt.CreateObject("label", parent);
        // Small labels float a little, so the ground never cuts off their lower half.
        o.Transform.Position = style == null ? new Vector3(at.X, MathF.Max(at.Y, 0.28f), at.Z) : at;
        var t = o.AddComponent<TextMesh>();
        (style ?? TextStyle.Label).ApplyTo(t);
        // Has to follow ApplyTo, so that the caption size has the last word over the style.
        if (style == null) t.Size = 0.34f;
        t.Text = text;
    }

    // ---- rows -----------------------------------------------------------------------------------

    private static void Skins(GameRuntime rt, ContentLibrary lib, Transform parent, float z)
    {
        int n = ContentLibrary.SkinCount;
        var all = new List<(SceneObject Template, string Title)>();
        for (int i = 0; i < n; i++) all.Add((lib.Skin(i), i + ". " + ContentLibrary.SkinRecipe(i).Title));
        // The two farmers go in after the skins, which keeps each skin's list index equal to its
        // skin number, and the hook farmer has to stay last because the loop below picks it out by
        // position.
        all.Add((lib.Farmer(0), "Farmer"));
        all.Add((lib.Farmer(1), "Farmer (HOOK)"));
        int perRow = 10;
        for (int i = 0; i < all.Count; i++)
        {
            int row = i / perRow, col = i % perRow;
            // The last row may be short, so it is centred on its own count: four models stand at x
            // = -3.6, -1.2, 1.2 and 3.6. Rows are 3.3 apart; a third one, from the 21st entry on,
            // would stand at z = 6.6, among the crowd pets.
            int inRow = Math.Min(perRow, all.Count - row * perRow);
            float x = (col - (inRow - 1) * 0.5f) * SkinSpacing;
            var at = new Vector3(x, 0f, z + row * 3.3f);
            var o = Place(rt, all[i].Template, parent, at, 165f);
            var anim = o.GetComponent<Animator>();
            if (anim != null)
            {
                anim.SetBool(Animator.Run, true);
                // Only the last entry, the farmer titled "HOOK", also gets the hook flag, on top
                // of running.
                if (i == all.Count - 1) anim.SetBool(Animator.Hook, true);
            }
            Label(rt, parent, all[i].Title, at + new Vector3(0f, 0.05f, -1.05f));
        }
    }

    // Pets dressed in every skin: what a crowd looks like behind its leader.
    private static void Crowd(GameRuntime rt, ContentLibrary lib, Transform parent, float z)
    {
        int n = ContentLibrary.SkinCount;
        var holder = rt.CreateObject("crowd", parent);
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) * 0.5f) * 1.45f;
            var pet = rt.CreateObject("pet" + i, holder.Transform);
            // Odd pets stand half a unit further back, so neighbours 1.45 apart read as a loose
            // crowd and not as a line.
            pet.Transform.SetPositionAndRotation(new Vector3(x, 0f, z + (i % 2) * 0.5f), MathX.Yaw(180f));
            var model = lib.PetModel(pet.Transform, lib.SkinMaterial(i));
            model.GetComponent<Animator>()?.SetBool(Animator.Run, true);
        }
        Label(rt, parent, "Pets in each skin's material", new Vector3(0f, 0.05f, z - 1.1f));
    }

    /// <summary>
    /// Shows the props of up to three groups in catalog order, centred on x = 0. A null group
    /// matches nothing, since a prop's group is never equal to null, so the nature row passes null
    /// twice.
    /// </summary>
    private static void Props(GameRuntime rt, ContentLibrary lib, Transform parent, PropGroup a, PropGroup? b, PropGroup? c, float z, float spacing)
    {
        var picked = new List<PropRecipe>();
        foreach (var p in PropCatalog.All)
            if (p.Group == a || p.Group == b || p.Group == c) picked.Add(p);
        for (int i = 0; i < picked.Count; i++)
        {
            float x = (i - (picked.Count - 1) * 0.5f) * spacing;
            // Nature props zigzag: every second one stands 1.2 further back, which gives wide
            // pieces room at a spacing of 2.7. The label is placed from the same point and moves
            // back with its prop.
            var at = new Vector3(x, 0f, z + (picked[i].Group == PropGroup.Nature && i % 2 == 1 ? 1.2f : 0f));
            // Pickups turn their picture to the camera themselves; the rest face it from here.
            float yaw = picked[i].Group switch { PropGroup.Crop => 200f, PropGroup.Pickup => 0f, _ => 180f };
            var o = Place(rt, lib.Prop(picked[i].Name), parent, at, yaw);
            // Lifts the crown off the ground after placing it; its label is placed from the
            // unchanged point and stays low.
            if (picked[i].Name == "crown") o.Transform.Position += new Vector3(0f, 0.4f, 0f);
            Label(rt, parent, picked[i].Title, at + new Vector3(0f, 0.05f, -1.2f));
        }
    }

    private static void Farm(GameRuntime rt, ContentLibrary lib, Transform parent, float z)
    {
        // A bed with a crop growing under its holder, as the match shows it.
        var bed = Place(rt, lib.Prop("gardenBed"), parent, new Vector3(-12f, 0f, z), 180f);
        // Takes the bed's last child as the crop holder, so this depends on the child order of the
        // "gardenBed" template. The holder needs a MeshRenderer of its own, which is hidden so
        // that only the cabbage copied under it shows.
        var grad = bed.Transform.GetChild(bed.Transform.ChildCount - 1);
        grad.Object.GetComponent<MeshRenderer>()!.Visible = false;
        rt.Copy(lib.Prop("cabbage"), grad.Position, MathX.Yaw(30f), grad);
        Label(rt, parent, "Garden bed", new Vector3(-12f, 0.05f, z - 1.8f));

        // Panels stand 2 apart at x = -7.6, -5.6 and -3.6. The post goes half a panel past the
        // last one, at -7.6 + 6 - 1 = -2.6, to close the run, and the label sits under the middle
        // panel.
        for (int i = 0; i < 3; i++) Place(rt, lib.Prop("fence"), parent, new Vector3(-7.6f + i * 2f, 0f, z), 180f);
        Place(rt, lib.Prop("fencePost"), parent, new Vector3(-7.6f + 3 * 2f - 1f, 0f, z), 180f);
        Label(rt, parent, "Fence, post", new Vector3(-5.6f, 0.05f, z - 1.2f));

        Place(rt, lib.Prop("hayBale"), parent, new Vector3(-1.2f, 0f, z), 170f);
        Label(rt, parent, "Hay bale", new Vector3(-1.2f, 0.05f, z - 1.2f));
        Place(rt, lib.Prop("hayRoll"), parent, new Vector3(1.6f, 0f, z), 160f);
        Label(rt, parent, "Hay roll", new Vector3(1.6f, 0.05f, z - 1.2f));
        Place(rt, lib.Prop("barn"), parent, new Vector3(10.5f, 0f, z + 1.5f), 200f);
        Label(rt, parent, "Barn", new Vector3(6.8f, 0.05f, z - 1.2f));
    }

    private static void Texts(GameRuntime rt, Transform parent, float z)
    {
        // The first six samples show one style each. The rest reuse Label and Gold with Cyrillic,
        // accented Latin and Arabic, so missing glyphs or unjoined letters can be seen here; the
        // last one mixes right-to-left text with digits.
        var samples = new (TextStyle Style, string Text)[]
        {
            (TextStyle.Title, "You win!"), (TextStyle.Count, "25"), (TextStyle.Floating, "+1"),
            (TextStyle.Label, "Player1234"), (TextStyle.ButtonLabel, "PLAY"), (TextStyle.Gold, "2500"),
            (TextStyle.Label, "Привет"), (TextStyle.Label, "Xin chào"), (TextStyle.Label, "مرحبا"), (TextStyle.Gold, "ذهب 2500"),
        };
        for (int i = 0; i < samples.Length; i++)
        {
            float x = (i - (samples.Length - 1) * 0.5f) * 2.9f;
            // Each sample floats at 0.9 in its own style, with the style's name as a small caption
            // below and in front of it.
            Label(rt, parent, samples[i].Text, new Vector3(x, 0.9f, z), samples[i].Style);
            Label(rt, parent, samples[i].Style.Name, new Vector3(x, 0.05f, z - 0.5f));
        }
    }

    private static void Effects(GameRuntime rt, Transform parent, float z)
    {
        var all = EffectRecipe.All;
        for (int i = 0; i < all.Length; i++)
        {
            float x = (i - (all.Length - 1) * 0.5f) * 3.2f;
            var o = rt.CreateObject("effect:" + all[i].Name, parent);
            // Set before the replay component is added, because GalleryReplay works out its first
            // delay from the object's x when it starts.
            o.Transform.Position = new Vector3(x, 0.3f, z);
            var p = o.AddComponent<ParticleBurst>();
            all[i].ApplyTo(p);
            // Playing on start is off, so GalleryReplay alone times the bursts. It waits the
            // recipe's lifetime plus a quarter second: a lifetime of 0.75 gives one burst each
            // second.
            p.PlayOnStart = false;
            o.AddComponent<GalleryReplay>().Every = all[i].Lifetime + 0.25f;
            Label(rt, parent, all[i].Title, new Vector3(x, 0.05f, z - 0.9f));
        }
    }

    // ---- screen widgets -------------------------------------------------------------------------

    private static SceneObject Widgets(GameRuntime rt)
    {
        // Builds the overlay from fixed sample values and returns the canvas object, the parent of
        // everything made here. The texts, fill amounts and prices are not tied to game state.
        var canvasObj = rt.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        var root = canvasObj.Transform;

        // Every sprite in two rows across the top.
        var names = SpriteLibrary.Names;
        // Rounds up so that an odd count still fits in two rows: 25 names give 13 and 12. Both
        // rows are centred by perRow, so a shorter second row keeps the columns of the first and
        // leaves its gap at the right.
        int perRow = (names.Length + 1) / 2;
        for (int i = 0; i < names.Length; i++)
        {
            int row = i / perRow, col = i % perRow;
            var cell = Widget(rt, root, "sprite:" + names[i], new Vector2(0.5f, 1f), new Vector2((col - (perRow - 1) * 0.5f) * 48f, -30f - row * 50f), new Vector2(42f, 42f));
            var img = cell.AddComponent<Image>();
            img.Sprite = SpriteLibrary.Get(names[i]);
            // A sprite with a border is stretched by slicing and may fill the square cell; one
            // without would be distorted, so it keeps its aspect.
            img.PreserveAspect = !img.Sprite.HasBorder;
            if (img.Sprite.HasBorder) img.Kind = ImageType.Sliced;
            if (names[i] is "white" or "circle" or "circleSoft" or "ring" or "pill" or "bar") img.Colour = Palette.Ink.WithAlpha(0.75f);
        }

        // Left: a shop panel with a title, body text, a button with a badge, a toggle and a name field.
        var panel = Widget(rt, root, "panel", new Vector2(0f, 0.5f), new Vector2(150f, -20f), new Vector2(270f, 380f));
        Sliced(panel, "panel");
        Text(rt, panel.Transform, "title", "Shop", TextStyle.Title, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(250f, 64f), 44f);
        Text(rt, panel.Transform, "body", "Skins, upgrades and gifts for your crowd.", TextStyle.Body, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(230f, 60f), 20f);

        var play = Widget(rt, panel.Transform, "b_play", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(200f, 64f));
        Sliced(play, "buttonGreen");
        play.AddComponent<Button>();
        Text(rt, play.Transform, "label", "PLAY", TextStyle.ButtonLabel, new Vector2(0.5f, 0.5f), new Vector2(16f, 2f), new Vector2(140f, 50f), 32f);
        Icon(rt, play.Transform, "icon_play", new Vector2(0f, 0.5f), new Vector2(34f, 3f), 40f);
        Icon(rt, play.Transform, "badge", new Vector2(1f, 1f), new Vector2(-4f, -4f), 30f);

        var toggle = Widget(rt, panel.Transform, "toggle", new Vector2(0.5f, 1f), new Vector2(-60f, -245f), new Vector2(64f, 56f));
        Sliced(toggle, "buttonBlue");
        var t = toggle.AddComponent<Toggle>();
        // The icon serves as the checkmark, and it is assigned before the toggle is set to on, so
        // the state is set with the icon already in place.
        t.Checkmark = Icon(rt, toggle.Transform, "icon_soundOn", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), 40f);
        t.SetIsOnWithoutNotify(true);
        // A picture of the off state only: it has an image and an icon but no Toggle component,
        // unlike its neighbour on the left.
        var toggleOff = Widget(rt, panel.Transform, "toggleOff", new Vector2(0.5f, 1f), new Vector2(10f, -245f), new Vector2(64f, 56f));
        Sliced(toggleOff, "buttonRed");
        Icon(rt, toggleOff.Transform, "icon_soundOff", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), 40f);
        var lockBtn = Widget(rt, panel.Transform, "locked", new Vector2(0.5f, 1f), new Vector2(80f, -245f), new Vector2(64f, 56f));
        Sliced(lockBtn, "button");
        lockBtn.AddComponent<Button>().Interactable = false;
        Icon(rt, lockBtn.Transform, "icon_lock", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), 40f);

        var field = Widget(rt, panel.Transform, "InputField", new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(230f, 50f));
        var fieldBg = field.AddComponent<Image>();
        fieldBg.Sprite = SpriteLibrary.Get("pill");
        fieldBg.Kind = ImageType.Sliced;
        var input = field.AddComponent<InputField>();
        input.CharacterLimit = 12;
        input.TextComponent = Text(rt, field.Transform, "text", "", TextStyle.Body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 40f), 24f);
        // Filled in once the text component is assigned. The ten characters stay within the limit
        // of 12.
        input.SetTextWithoutNotify("Player1234");

        // Right: bars, a radial timer, a raw texture and a scrolling grid of skins for sale.
        var side = Widget(rt, root, "side", new Vector2(1f, 0.5f), new Vector2(-150f, -20f), new Vector2(270f, 380f));
        Sliced(side, "panelDark");
        var barBg = Widget(rt, side.Transform, "barBg", new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(230f, 30f));
        Sliced(barBg, "bar").Colour = Palette.Ink.WithAlpha(0.6f);
        // 222 x 22 inside 230 x 30 leaves a rim of 4 units on each side. At a fill of 0.65 the
        // green covers about 144 of the 222 units.
        var bar = Widget(rt, barBg.Transform, "barFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(222f, 22f));
        var fill = bar.AddComponent<Image>();
        fill.Sprite = SpriteLibrary.Get("white");
        fill.Colour = Palette.ButtonGreen;
        fill.Kind = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;

        var ring = Widget(rt, side.Transform, "circleGI", new Vector2(0f, 1f), new Vector2(60f, -100f), new Vector2(76f, 76f));
        var ringBg = ring.AddComponent<Image>();
        ringBg.Sprite = SpriteLibrary.Get("circle");
        ringBg.Colour = Palette.Ink.WithAlpha(0.5f);
        var timer = Widget(rt, ring.Transform, "timer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        var radial = timer.AddComponent<Image>();
        radial.Sprite = SpriteLibrary.Get("circle");
        radial.Colour = Palette.ButtonOrange;
        radial.Kind = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillAmount = 0.7f;
        // The digit is fixed text and is not worked out from the fill of 0.7, so change both if
        // the sample should agree.
        Text(rt, ring.Transform, "t_timerHalf", "7", TextStyle.Count, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 50f), 34f);

        var raw = Widget(rt, side.Transform, "raw", new Vector2(0f, 1f), new Vector2(140f, -100f), new Vector2(70f, 70f));
        raw.AddComponent<RawImage>().Texture = SpriteLibrary.Get("icon_gift").Texture;
        var gold = Widget(rt, side.Transform, "gold", new Vector2(0f, 1f), new Vector2(215f, -100f), new Vector2(80f, 44f));
        Sliced(gold, "pill").Colour = Palette.Ink.WithAlpha(0.6f);
        Text(rt, gold.Transform, "t_coins", "2500", TextStyle.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 40f), 24f);

        var grid = Widget(rt, side.Transform, "grid", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(250f, 210f));
        grid.AddComponent<Image>().Colour = Color.Clear;
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(70f, 86f);
        layout.Spacing = new Vector2(8f, 8f);
        layout.Padding = new Vector4(8f, 8f, 8f, 8f);
        // Three cells of 70, two gaps of 8 and the padding of 8 at both sides make 242, which fits
        // the grid's width of 250. A wider cell or another column would not fit.
        layout.Columns = 3;
        string[] cells = ["icon_star", "icon_gift", "icon_crown", "icon_trophy", "icon_heart", "icon_video", "icon_check", "icon_home", "icon_restart"];
        for (int i = 0; i < cells.Length; i++)
        {
            // Cells are created at zero offset, as placing them is the layout's work; the size is
            // read from the layout so that the two agree.
            var cell = Widget(rt, grid.Transform, "cell" + i, new Vector2(0f, 1f), Vector2.Zero, layout.CellSize);
            // The colour repeats every three cells, the same as the column count, so filling row
            // by row gives each column one colour. Prices run from 30000 to 110000 over the nine
            // cells.
            Sliced(cell, i % 3 == 0 ? "buttonOrange" : i % 3 == 1 ? "buttonBlue" : "button");
            Icon(rt, cell.Transform, cells[i], new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), 44f);
            Text(rt, cell.Transform, "price", (30000 + i * 10000).ToString(System.Globalization.CultureInfo.InvariantCulture), TextStyle.Label,
                new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(66f, 20f), 15f);
        }

        // Bottom left: the on-screen stick, pulled a little to show the knob off centre.
        var stickArea = Widget(rt, root, "joystickArea", new Vector2(0f, 0f), new Vector2(110f, 100f), new Vector2(180f, 180f));
        stickArea.AddComponent<Image>().Colour = Color.Clear;
        var stick = stickArea.AddComponent<Joystick>();
        var b = Widget(rt, stickArea.Transform, "JoystickBase", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        b.AddComponent<Image>().Sprite = SpriteLibrary.Get("joystickBase");
        // The offset (28, 22) is about 35.6 long; with the knob's half width of 35 that makes
        // 70.6, so the knob stays inside the base's half width of 75.
        var knob = Widget(rt, b.Transform, "Stick", new Vector2(0.5f, 0.5f), new Vector2(28f, 22f), new Vector2(70f, 70f));
        knob.AddComponent<Image>().Sprite = SpriteLibrary.Get("joystickKnob");
        // The stick gets the rectangles of objects already built, so base and knob have to exist
        // first, with the knob as a child of the base.
        stick.Base = RectTransform.Of(b);
        stick.Knob = RectTransform.Of(knob);
        stick.FollowPointer = false;

        // Bottom right: the crowd count box and the page hint.
        var count = Widget(rt, root, "countBox", new Vector2(1f, 0f), new Vector2(-90f, 70f), new Vector2(120f, 56f));
        Sliced(count, "pill").Colour = Palette.Leaders[1];
        Text(rt, count.Transform, "count", "25", TextStyle.Count, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 50f), 34f);
        // Right-to-left text with joined letters, a Latin word and a number inside.
        Text(rt, root, "arabic", "العب الآن مع Herdfield واربح 2500 ذهب!", TextStyle.Label, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(560f, 40f), 30f);
        Text(rt, root, "hint", "Left / Right: pages", TextStyle.Label, new Vector2(1f, 1f), new Vector2(-110f, -24f), new Vector2(200f, 28f), 18f);
        return canvasObj;
    }

    /// <summary>
    /// Makes an object with a rectangle. The anchor is a point of the parent in fractions, (0, 0)
    /// at the bottom left and (1, 1) at the top right, and the position is an offset from it with y
    /// upwards: the panel's title, at (0.5, 1) and (0, -40), lies 40 below the middle of the top
    /// edge.
    /// </summary>
    private static SceneObject Widget(GameRuntime rt, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = rt.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    /// <summary>
    /// Adds a background image, sliced only if the sprite has a border and drawn plainly otherwise.
    /// The image is returned so that callers can tint it, as the bar and the pills do.
    /// </summary>
    private static Image Sliced(SceneObject o, string sprite)
    {
        var img = o.AddComponent<Image>();
        img.Sprite = SpriteLibrary.Get(sprite);
        img.Kind = img.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        return img;
    }

    /// <summary>
    /// Adds a square picture whose sprite name is also the object's name.
    /// </summary>
    private static SceneObject Icon(GameRuntime rt, Transform parent, string sprite, Vector2 anchor, Vector2 position, float size)
    {
        var o = Widget(rt, parent, sprite, anchor, position, new Vector2(size, size));
        var img = o.AddComponent<Image>();
        img.Sprite = SpriteLibrary.Get(sprite);
        img.PreserveAspect = true;
        // Keeps the icon from catching the pointer, so that a press on it reaches the button or
        // toggle underneath.
        img.RaycastTarget = false;
        return o;
    }

    private static UIText Text(GameRuntime rt, Transform parent, string name, string text, TextStyle style, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var o = Widget(rt, parent, name, anchor, position, size);
        var t = o.AddComponent<UIText>();
        style.ApplyTo(t);
        // Comes after ApplyTo, so the caller's size wins over the style's and one style can serve
        // several sizes, such as Label at 15, 18 and 30.
        t.FontSize = fontSize;
        t.Text = text;
        return t;
    }
}
