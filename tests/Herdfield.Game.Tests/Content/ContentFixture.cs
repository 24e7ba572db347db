using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;

namespace Herdfield.Game.Tests.Content;

/// <summary>A runtime with an empty scene loaded, for building content into; its log is kept.</summary>
internal static class ContentFixture
{
    public static GameRuntime Runtime(Action<GameRuntime>? build = null, List<string>? log = null)
    {
        var scenes = new SceneRegistry();
        scenes.Register("fixture", build ?? (_ => { }));
        var rt = new GameRuntime(scenes, 1, new Log(line => log?.Add(line)));
        rt.LoadScene("fixture");
        return rt;
    }
}
