/*
 * Covers scene loading, what outlives a load, object lookup and message sending. Most loading
 * tests share a two-scene registry: "one" holds a plain object and a kept service with a child,
 * and "two" holds a single different object, so a look at the names tells which scene is live and
 * what survived. Loads run either at once through LoadScene or over several frames through a
 * background operation that a test or a job can watch.
 */
using System.Collections;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;

namespace Herdfield.Engine.Tests.Runtime;

public class SceneTests
{
    /// <summary>
    /// Nothing is loaded yet when this returns; each test picks its first scene. Log lines go into
    /// the given list so that a test can count them.
    /// </summary>
    private static GameRuntime TwoScenes(List<string> log)
    {
        var scenes = new SceneRegistry();
        scenes.Register("one", r =>
        {
            r.CreateObject("a");
            var service = r.CreateObject("service");
            r.CreateObject("child", service.Transform);
            // Only the root is marked; its child survives because it hangs under it.
            r.KeepAcrossLoads(service);
        });
        scenes.Register("two", r => r.CreateObject("b"));
        return new GameRuntime(scenes, 1, log: new Log(log.Add));
    }

    [Fact]
    public void Loading_replaces_the_scene_and_long_lived_objects_survive()
    {
        var rt = TwoScenes(new List<string>());
        rt.LoadScene("one");
        rt.Frame(1f / 60f);
        rt.LoadScene("two");
        Assert.Equal("two", rt.SceneName);
        Assert.Null(rt.Find("a"));
        Assert.NotNull(rt.Find("b"));
        Assert.NotNull(rt.Find("service/child"));
    }

    [Fact]
    public void Scene_services_are_emptied_by_a_load_and_runtime_services_are_kept()
    {
        var rt = TwoScenes(new List<string>());
        rt.LoadScene("one");
        // The factory runs when no such service exists yet, so the second request gets the same
        // list. Both kinds use List<int> here, which shows that scene and runtime services are
        // stored apart even for one type.
        var pool = rt.SceneService(static _ => new List<int>());
        var kept = rt.Service(static _ => new List<int>());
        Assert.Same(pool, rt.SceneService(static _ => new List<int>()));
        rt.LoadScene("two");
        // This lookup does not create anything, so it must come before the next SceneService call,
        // which makes a fresh list.
        Assert.Null(rt.FindSceneService<List<int>>());
        Assert.NotSame(pool, rt.SceneService(static _ => new List<int>()));
        Assert.Same(kept, rt.Service(static _ => new List<int>()));
    }

    [Fact]
    public void A_missing_scene_writes_one_error_line_and_keeps_the_current_scene()
    {
        var lines = new List<string>();
        var rt = TwoScenes(lines);
        rt.LoadScene("one");
        Assert.False(rt.LoadScene("menu"));
        rt.Frames(3);
        Assert.Equal("one", rt.SceneName);
        Assert.NotNull(rt.Find("a"));
        // Counted after three more frames, so a failed load must neither be retried nor reported
        // again on later frames.
        Assert.Single(lines, l => l.Contains("'menu'"));
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var rt = TwoScenes(new List<string>());
        rt.LoadScene("one");
        var op = rt.LoadSceneInBackground("two");
        // Thirty frames are ample for the load itself; what holds it at 0.9 is this flag, and one
        // frame after it is set back the scene is swapped.
        op.AllowActivation = false;
        rt.Frames(30);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("one", rt.SceneName);

        op.AllowActivation = true;
        rt.Frame(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("two", rt.SceneName);
    }

    [Fact]
    public void A_job_can_wait_for_a_background_load()
    {
        var scenes = new SceneRegistry();
        JobHost host = null!;
        scenes.Register("boot", r =>
        {
            host = r.CreateObject("boot").AddComponent<JobHost>();
            // The job lives on this object and jobs end with their object, so without this call
            // the swap to "menu" would end the job before it could set the flag.
            r.KeepAcrossLoads(host.Object);
        });
        scenes.Register("menu", r => r.CreateObject("menu"));
        var rt = new GameRuntime(scenes, 1);
        rt.LoadScene("boot");
        rt.Frame(1f / 60f);
        bool after = false;
        IEnumerator Load()
        {
            var op = rt.LoadSceneInBackground("menu");
            yield return op;
            after = true;
        }
        host.Run(Load());
        rt.Frames(10);
        Assert.True(after);
        Assert.Equal("menu", rt.SceneName);
    }

    [Fact]
    public void Lookups_by_name_path_and_tag_see_switched_on_objects()
    {
        var rt = TestWorld.With(r =>
        {
            var gui = r.CreateObject("GUI");
            var panel = r.CreateObject("panel", gui.Transform);
            r.CreateObject("t_timer", panel.Transform);
            var off = r.CreateObject("off");
            // Both objects carry the tag "Food", so finding a single match shows that tag lookup
            // skips the one switched off.
            off.Tag = "Food";
            off.SetActive(false);
            r.CreateObject("food").Tag = "Food";
        });
        Assert.Equal("t_timer", rt.Find("GUI/panel/t_timer")!.Name);
        Assert.Null(rt.Find("GUI/nothing"));
        Assert.Null(rt.Find("off"));
        Assert.NotNull(rt.FindIncludingInactive("off"));
        Assert.Equal("food", Assert.Single(rt.FindAllWithTag("Food")).Name);
        // A rename must take effect on lookups at once: the new name is found and the old one is
        // not, with no frame in between.
        rt.Find("food")!.Name = "renamed";
        Assert.NotNull(rt.Find("renamed"));
        Assert.Null(rt.Find("food"));
    }

    [Fact]
    public void Messages_reach_every_handler_with_or_without_an_argument()
    {
        SceneObject o = null!;
        var rt = TestWorld.With(r =>
        {
            o = r.CreateObject("_MainSystem");
            o.AddComponent<Listener>();
            o.AddComponent<OtherListener>();
        });
        o.SendMessage("SetPos", new System.Numerics.Vector3(1, 2, 3));
        o.SendMessage("ClonePart", 1);
        o.SendMessage("GameFinished");
        // A message without a handler is passed over without an exception.
        o.SendMessage("NobodyListens", 5);
        var l = o.GetComponent<Listener>()!;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), l.Pos);
        Assert.Equal(1, l.Part);
        // Listener's handler is private and OtherListener's is public; both are reached, once
        // each. No frame has run since sending, so delivery happens inside SendMessage.
        Assert.Equal(1, l.Finished);
        Assert.Equal(1, o.GetComponent<OtherListener>()!.Finished);
        _ = rt;
    }

    private sealed class Listener : Component
    {
        public System.Numerics.Vector3 Pos;
        public int Part = -1;
        public int Finished;

        public void SetPos(System.Numerics.Vector3 p) => Pos = p;
        public void ClonePart(int v) => Part = v;
        private void GameFinished() => Finished++;
    }

    private sealed class OtherListener : Component
    {
        public int Finished;

        public void GameFinished() => Finished++;
    }
}
