using Herdfield.Engine.Hosting;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game;
using Herdfield.Game.Content.Services;
using Herdfield.Game.Desktop;
using Herdfield.Game.Services;
using Herdfield.Game.Shell;

namespace Herdfield;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl;
        InputScript script = InputScript.Empty;
        string dataFolder;
        try
        {
            cl = CommandLine.Parse(args);
            if (cl.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (cl.InputFile != null)
                script = InputScript.Parse(ReadScript(cl.InputFile), $"input script '{cl.InputFile}'");
            dataFolder = DataFolder.Resolve(cl.DataDir);
            if (cl.DumpFile != null) OutputPaths.Check("--dump", cl.DumpFile, dataFolder);
            if (cl.ScreenshotFile != null) OutputPaths.Check("--screenshot", cl.ScreenshotFile, dataFolder);
        }
        catch (Exception e) when (e is UsageException or FormatException)
        {
            Console.Error.WriteLine("Herdfield: " + e.Message);
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }

        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        var first = cl.Scene ?? DefaultScene(scenes);
        if (first == null || !scenes.Contains(first))
        {
            Console.Error.WriteLine($"Herdfield: no scene named '{first}'; the game has: {string.Join(", ", scenes.Names)}");
            return 2;
        }

        // The profile opens on a thread of its own from here on, while the content is made, the window
        // opens and the first scene builds; the first read or write of the profile waits for it.
        var log = new Log();
        var profile = new PendingProfileStore(Task.Factory.StartNew<IProfileStore>(
            () => OpenProfile(dataFolder, log, cl.Profile), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

        // Pictures, sounds, meshes and the window's fonts are made on other cores while the window
        // opens: none of them needs another.
        Game.Content.ContentWarmup.Start(
            menuAhead: first == Game.Content.BootScene.Name || first == Game.Content.Menu.MenuScene.Name,
            cacheFolder: Path.Combine(dataFolder, "Cache", Game.Content.ContentCache.FolderName));
        if (!cl.Headless) Engine.Raylib.WindowHost.Prepare();
        try
        {
            // Without --seed every run differs; with it, every draw replays.
            ulong seed = cl.Seed ?? (ulong)DateTime.UtcNow.Ticks;
            var runtime = new GameRuntime(scenes, seed, log);

            // Everything up to the first scene; a window runs it on a thread of its own while it opens.
            void Ready()
            {
                runtime.Profile = profile;
                var services = runtime.Service(static _ => new ServiceSettings());
                services.DataFolder = DataFolder.Resolve(cl.DataDir);
                services.KeepLog = cl.KeepLog;
                services.RemoteConfigUrl = cl.ConfigUrl;
                services.Ads.Outcome = cl.AdOutcome;
                if (cl.AdLength is float length) services.Ads.BreakSeconds = length;
                if (cl.Services) ServiceObjects.Ensure(runtime);
                if (cl.Date is DateOnly date) runtime.Clock = new DatedClock(runtime.Clock, date);
                // Only a game played in a window looks outside unless asked: scripted and captured runs stay on the machine.
                bool played = !cl.Headless && cl.ScreenshotFile == null;
                // Scripted and captured runs start from the default settings, so they replay alike, unless given a file.
                if (cl.SettingsFile != null || played)
                {
                    var path = cl.SettingsFile ?? Path.Combine(SettingsFile.Folder(), SettingsFile.FileName);
                    SettingsFile.Attach(runtime, path, KeyBindings.IsKeyName);
                }
                var chosen = runtime.Settings.Language;
                if (cl.Lang != null) runtime.Language = new FixedLanguage(cl.Lang);
                else if (chosen != PlayerSettings.SystemLanguage) runtime.Language = new FixedLanguage(chosen);
                ProbeSettings.Of(runtime).Address = cl.ProbeOff ? null : cl.ProbeUrl ?? (played ? ProbeSettings.PublicPage : null);
                if (cl.TraceScenes) SceneTrace.Attach(runtime);
                Game.Content.Promotion.PromotionSetup.Install(runtime, DataFolder.Resolve(cl.DataDir));
                runtime.LoadScene(first);
            }

            if (cl.Headless)
            {
                Ready();
                var host = new HeadlessHost(runtime, cl.ToHeadless(script));
                int code = host.Run();
                if (host.DumpError != null) Console.Error.WriteLine("Herdfield: " + host.DumpError);
                return code;
            }
            return Window.Run(runtime, cl, script, Ready);
        }
        finally
        {
            profile.Dispose();
            // A first start writes the content cache behind the game: a run that ends sooner lets it finish.
            try
            {
                Game.Content.ContentWarmup.Content?.Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
                // What failed there failed again, and was reported, where a scene asked for it.
            }
        }
    }

    private static SqliteProfileStore OpenProfile(string dataFolder, Log log, List<KeyValuePair<string, object>> writes)
    {
        var store = SqliteProfileStore.Open(dataFolder, log);
        foreach (var (key, value) in writes)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        return store;
    }

    private static string? DefaultScene(SceneRegistry scenes)
    {
        foreach (var name in new[] { "boot", "menu", "game", "gallery" })
            if (scenes.Contains(name)) return name;
        return scenes.Names.FirstOrDefault();
    }

    // Far above any script a person writes or a test generates, far below what exhausts memory.
    public const int MaxScriptBytes = 32 << 20;

    /// <summary>Reads a script of at most <see cref="MaxScriptBytes"/>; anything else is a usage error.</summary>
    public static string ReadScript(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = file.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxScriptBytes)
                    throw new UsageException($"the input script '{path}' is larger than {MaxScriptBytes >> 20} MB");
            }
            // Bytes that are not UTF-8 become U+FFFD and then fail as JSON or as a name, with a message.
            var bytes = new ReadOnlySpan<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
            if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            return System.Text.Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot read the input script '{path}': {e.Message}");
        }
    }
}
