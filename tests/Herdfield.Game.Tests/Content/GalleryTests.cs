/*
 * Runs the gallery scene as the game registers it, without a window, and checks its log,
 * animators, particles and camera.
 */
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Content;

namespace Herdfield.Game.Tests.Content;

public class GalleryTests
{
    [Fact]
    public void The_gallery_shows_every_skin_running_and_plays_its_effects()
    {
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        var log = new List<string>();
        var rt = new GameRuntime(scenes, 1, new Log(log.Add));
        rt.LoadScene("gallery");
        // The frames give run weights time to climb past 0.9 and effects time to start; the checks
        // below read only this last moment.
        rt.Frames(120);

        Assert.DoesNotContain(log, l => l.StartsWith("error", StringComparison.Ordinal));
        var animators = rt.FindComponents<Animator>();
        // Every skin, both farmers and a dressed pet per skin.
        Assert.True(animators.Count >= 2 * ContentLibrary.SkinCount + 2, $"{animators.Count} animators");
        Assert.All(animators, a => Assert.True(a.RunWeight > 0.9f));
        Assert.Contains(rt.FindComponents<ParticleBurst>(), p => p.AliveCount > 0);
        Assert.NotNull(Camera.Main(rt));
    }
}
