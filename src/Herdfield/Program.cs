using Herdfield.Engine.Hosting;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game;
using Herdfield.Game.Shell;

namespace Herdfield;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl;
        InputScript script = InputScript.Empty;
        try
        {
            cl = CommandLine.Parse(args);
            if (cl.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (cl.InputFile != null)
            {
                string text;
                try
                {
                    text = File.ReadAllText(cl.InputFile);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new UsageException($"cannot read the input script '{cl.InputFile}': {e.Message}");
                }
                script = InputScript.Parse(text, $"input script '{cl.InputFile}'");
            }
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

        // Pictures, sounds, meshes and the window's fonts are made on other cores, and the profile is
        // opened on one, while the window opens: none of them needs another.
        Herdfield.Game.Content.ContentWarmup.Start();
        if (!cl.Headless) Herdfield.Engine.Raylib.WindowHost.Prepare();
        var log = new Log();
        var opening = Task.Run(() => OpenProfile(cl.DataDir, log));
        try
        {
            // Without --seed every run differs; with it, every draw replays.
            ulong seed = cl.Seed ?? (ulong)DateTime.UtcNow.Ticks;
            var runtime = new GameRuntime(scenes, seed, log);
            void Ready()
            {
                var profile = opening.Result;
                foreach (var (key, value) in cl.Profile)
                {
                    if (value is int i) profile.SetInt(key, i);
                    else profile.SetString(key, (string)value);
                }
                runtime.Profile = profile;
                if (cl.Lang != null) runtime.Language = new FixedLanguage(cl.Lang);
                // Only a game played in a window looks outside unless asked: scripted and captured runs stay on the machine.
                bool played = !cl.Headless && cl.ScreenshotFile == null;
                ProbeSettings.Of(runtime).Address = cl.ProbeOff ? null : cl.ProbeUrl ?? (played ? ProbeSettings.PublicPage : null);
                if (cl.TraceScenes) SceneTrace.Attach(runtime);
                runtime.LoadScene(first);
            }

            if (cl.Headless)
            {
                Ready();
                return new HeadlessHost(runtime, cl.ToHeadless(script)).Run();
            }
            return Window.Run(runtime, cl, Ready);
        }
        finally
        {
            (opening.Result as IDisposable)?.Dispose();
        }
    }

    private static string? DefaultScene(SceneRegistry scenes)
    {
        foreach (var name in new[] { "boot", "menu", "game", "gallery" })
            if (scenes.Contains(name)) return name;
        return scenes.Names.FirstOrDefault();
    }

    private static SqliteProfileStore OpenProfile(string? dataDir, Log log) =>
        SqliteProfileStore.Open(DataFolder.Resolve(dataDir), log);
}
