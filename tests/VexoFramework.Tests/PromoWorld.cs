/*
 * Builds and tears down the surroundings the promotion tests run in. The constructor clears the
 * static state, registers one scene and loads it; a test then fills the resources, installs apps,
 * steps frames and reads the manager's lists and the logged lines. The event bus, the package list
 * and the singleton fields are static, so one world has to be disposed before the next is made.
 */
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using VexoFramework.Services.Promotion;
using VexoFramework.Utilities;

namespace VexoFramework.Tests;

/// <summary>
/// A runtime with a data folder of its own, a catalogue manager on a long-lived object, our own
/// resources and an installed-app folder, all under one temporary folder that goes at the end.
/// </summary>
public sealed class PromoWorld : IDisposable
{
    public const string Self = "com.pinewick.herdfield";

    public PromoWorld(Action<GameRuntime, SceneObject>? build = null, bool withManager = true)
    {
        Root = Directory.CreateTempSubdirectory("vexo-test").FullName;
        Data = Path.Combine(Root, "data");
        Apps = Path.Combine(Root, "apps");
        Directory.CreateDirectory(Apps);
        // Static state goes first, so nothing left over from an earlier world can reach the
        // objects built by the scene below.
        VexoFramework.Events.EventDispatcher.Bus.Clear();
        PackageManager.Reset();
        // Only the entries a test writes count as installed, whatever the machine running the
        // tests has.
        PackageManager.EntryFolders = () => [Apps];
        var scenes = new SceneRegistry();
        scenes.Register("t", rt =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Herdfield.Engine.UI.Canvas>();
            if (withManager)
            {
                var go = rt.CreateObject("PromotionGameManager");
                // Set while the scene is built, so it stays null when withManager is false.
                Manager = go.AddComponent<PromotionGameManager>();
                Manager.selfPackageId = Self;
            }
            build?.Invoke(rt, canvas);
        });
        Runtime = new GameRuntime(scenes, 7, log: new Log(Lines.Add) { Keep = 4096 });
        // Services, data path and resources must be in place before LoadScene, which runs the
        // scene callback above.
        Runtime.SetService<ILinkOpener>(Links);
        PersistentDataPath.Set(Runtime, Data);
        GameResources.Set(Runtime, Resources);
        Runtime.LoadScene("t");
    }

    public string Root { get; }

    public string Data { get; }

    public string Apps { get; }

    public string CommonCacheFile => Path.Combine(Data, "Cache", "JsonData", "CommmonPromotionLocalJsons.txt");

    public GameRuntime Runtime { get; }

    public PromotionGameManager Manager { get; private set; } = null!;

    public FakeResources Resources { get; } = new();

    public RecordingLinkOpener Links { get; } = new();

    public List<string> Lines { get; } = new();

    /// <summary>
    /// Installs add up, since earlier entry files stay. The reset makes the manager's next query
    /// read the folder again; a file written without it goes unnoticed once the list has been
    /// taken.
    /// </summary>
    public void Install(params string[] ids)
    {
        foreach (var id in ids) File.WriteAllText(Path.Combine(Apps, id + ".desktop"), "[Desktop Entry]\n");
        PackageManager.Reset();
    }

    public void Run(float seconds, float dt = 1f / 60f)
    {
        // The small margin keeps float rounding from adding a frame: 0.1 seconds at 1/60 gives six
        // frames.
        for (float t = 0; t < seconds - 1e-4f; t += dt) Runtime.Frame(dt);
    }

    /// <summary>A catalogue text: entries of (name, texture file, package) and an optional weight.</summary>
    public static string Catalogue(params (string Name, string Texture, string Package, int Weight)[] entries)
    {
        // Values go in without JSON escaping, so they must hold no quote or backslash.
        var items = entries.Select(e =>
            $"{{\"GameName\":\"{e.Name}\",\"GameTextureName\":\"{e.Texture}\",\"GamePackageId\":\"{e.Package}\",\"DisplayWeight\":{e.Weight}}}");
        return "{\"AdContent\":[" + string.Join(",", items) + "]}";
    }

    /// <summary>
    /// The red value marks a picture: 10 becomes 10/255 and can be read back as the first pixel
    /// byte, which shows which file was loaded.
    /// </summary>
    public static Texture Icon(string name, byte red = 200)
    {
        var t = new Texture(4, 4, name);
        t.Fill(new Color(red / 255f, 0.5f, 0.2f));
        return t;
    }

    public void Dispose()
    {
        // The bus and the singletons outlive a runtime; the next test starts from nothing.
        VexoFramework.Events.EventDispatcher.Bus.Clear();
        PromotionGameManager.instance = null;
        BlingGif.instance = null;
        MoreGamePlane.Insatance = null;
        PackageManager.EntryFolders = PackageManager.DesktopEntryFolders;
        PackageManager.Reset();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    public sealed class FakeResources : IGameResources
    {
        public Dictionary<string, string> Texts { get; } = new();
        public Dictionary<string, List<Texture>> Textures { get; } = new();
        public Dictionary<string, List<Sprite>> Sprites { get; } = new();
        public Dictionary<string, string> Clips { get; } = new();

        /// <summary>
        /// An unknown name gives null here and for clips, but an empty list for folders. Keys must
        /// match exactly, including the slash that ends a folder name.
        /// </summary>
        public string? LoadText(string name) => Texts.GetValueOrDefault(name);

        public IReadOnlyList<Texture> LoadTextures(string folder) => Textures.GetValueOrDefault(folder) ?? [];

        public IReadOnlyList<Sprite> LoadSprites(string folder) => Sprites.GetValueOrDefault(folder) ?? [];

        public string? VideoClipPath(string name) => Clips.GetValueOrDefault(name);
    }
}
