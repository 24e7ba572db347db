/*
 * Tests when components get their calls over an object's life: created and enabled, start, then
 * step, frame and late calls, and at last disabled and removed. Probe components write each call
 * to a shared journal that is compared after some frames, often cleared first so that only the
 * part of interest is left. Remover lets a test act from inside a frame.
 */
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Runtime;

public class LifecycleTests
{
    [Fact]
    public void A_load_creates_every_object_before_any_starts_then_runs_frames()
    {
        var journal = new Journal();
        var rt = TestWorld.With(r =>
        {
            foreach (var name in new[] { "a", "b" })
            {
                var p = r.CreateObject(name).AddComponent<Probe>();
                // Set after AddComponent, yet the journal still catches the created call, so that
                // call is not made while the component is being added.
                p.Journal = journal;
                p.Label = name;
            }
        });
        Assert.Equal(new[] { "a.created", "a.enabled", "b.created", "b.enabled" }, journal);
        journal.Clear();
        rt.Frame(0.02f);
        // Starts for all, then one physics step for each, then frame and late calls.
        Assert.Equal(new[] { "a.start", "b.start", "a.step", "b.step", "a.frame", "b.frame", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void A_copy_made_at_run_time_is_created_at_once_and_starts_before_its_first_frame()
    {
        var journal = new Journal();
        SceneObject template = null!;
        var rt = TestWorld.With(r =>
        {
            template = r.CreateTemplate("pet");
            var p = template.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "copy";
        });
        rt.Frame(1f / 60f);
        Assert.Empty(journal); // a template gets no calls

        rt.Copy(template);
        // Both calls come from Copy itself, before a frame has run; only the start waits for the
        // next frame.
        Assert.Equal(new[] { "copy.created", "copy.enabled" }, journal);
        journal.Clear();
        rt.Frame(1f / 60f);
        Assert.Equal("copy.start", journal[0]);
        Assert.Contains("copy.frame", journal);
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new Journal();
        SceneObject victim = null!;
        bool existedAfterAsking = false, foundAfterAsking = false;
        var rt = TestWorld.With(r =>
        {
            victim = r.CreateObject("victim");
            var p = victim.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "victim";
            r.CreateObject("killer").AddComponent<Remover>().Act = rt2 =>
            {
                rt2.Remove(victim);
                // Read in the same handler that asked for the removal, to show that the object can
                // still be used and found for the rest of the frame.
                existedAfterAsking = victim.Exists;
                foundAfterAsking = rt2.Find("victim") != null;
            };
        });
        rt.Frame(1f / 60f);
        Assert.True(existedAfterAsking);
        Assert.True(foundAfterAsking);
        Assert.False(victim.Exists);
        Assert.Null(rt.Find("victim"));
        // It still had its late call in that frame, then went.
        Assert.Equal(new[] { "victim.late", "victim.disabled", "victim.removed" }, journal.TakeLast(3));
    }

    [Fact]
    public void A_delayed_removal_waits_for_game_time_and_stands_still_when_paused()
    {
        SceneObject target = null!;
        var rt = TestWorld.With(r => target = r.CreateObject("t"));
        rt.Remove(target, 1.5f);
        rt.Frames(60); // 1 s
        Assert.True(target.Exists);
        rt.Time.TimeScale = 0f;
        rt.Frames(120);
        Assert.True(target.Exists);
        rt.Time.TimeScale = 1f;
        // Paused frames add nothing to the 1 s already counted. Thirty-one more at 1/60 s bring it
        // to about 1.517 s, just over the 1.5 s asked for; the frame beyond thirty keeps rounding
        // from deciding the result.
        rt.Frames(31);
        Assert.False(target.Exists);
    }

    [Fact]
    public void Disabled_components_and_switched_off_objects_get_no_calls()
    {
        var journal = new Journal();
        Probe p = null!;
        SceneObject parent = null!;
        var rt = TestWorld.With(r =>
        {
            parent = r.CreateObject("parent");
            var child = r.CreateObject("child", parent.Transform);
            p = child.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "c";
        });
        rt.Frame(1f / 60f);
        journal.Clear();

        p.Enabled = false;
        rt.Frame(1f / 60f);
        Assert.Equal(new[] { "c.disabled" }, journal);

        journal.Clear();
        // The parent is still on here, so the component is enabled at once, and the parent's
        // switching off then disables it. Both calls come before the frame, which adds none of its
        // own.
        p.Enabled = true;
        parent.SetActive(false); // the child goes dark with its parent
        Assert.False(p.Object.IsActiveInHierarchy);
        rt.Frame(1f / 60f);
        Assert.Equal(new[] { "c.enabled", "c.disabled" }, journal);
        Assert.Null(rt.Find("child"));
        Assert.NotNull(parent.Transform.Find("child")); // children are found even when off

        journal.Clear();
        parent.SetActive(true);
        rt.Frame(0.02f);
        // Neither created nor start appears: these come once in a component's life, not each time
        // it is switched on.
        Assert.Equal(new[] { "c.enabled", "c.step", "c.frame", "c.late" }, journal);
    }

    [Theory]
    [InlineData(new[] { 3 })] // one hole: the list closes up later
    [InlineData(new[] { 0, 2, 5, 7, 11, 19 })] // enough holes to close up at once
    [InlineData(new[] { 19 })] // the last one
    public void Calls_keep_their_order_while_components_go_and_come_back_at_the_end(int[] switched)
    {
        var journal = new Journal();
        var probes = new List<Probe>();
        var rt = TestWorld.With(r =>
        {
            for (int i = 0; i < 20; i++)
            {
                var p = r.CreateObject("p" + i).AddComponent<Probe>();
                p.Journal = journal;
                p.Label = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                probes.Add(p);
            }
        });
        // Gets the start calls out of the way and the probes into the running lists before holes
        // are made in them.
        rt.Frame(1f / 60f);
        foreach (var i in switched) probes[i].Enabled = false;
        journal.Clear();
        rt.Frame(1f / 60f);
        // What should still be called, in the old order: for { 3 } that is 0, 1, 2, 4 and on to
        // 19.
        var rest = Enumerable.Range(0, 20).Where(i => !switched.Contains(i)).ToList();
        Assert.Equal(rest.Select(i => i + ".frame"), journal.Where(e => e.EndsWith(".frame", StringComparison.Ordinal)));

        // Back on in reverse order: they go to the end, in the order they came back.
        for (int k = switched.Length - 1; k >= 0; k--) probes[switched[k]].Enabled = true;
        journal.Clear();
        rt.Frame(1f / 60f);
        // For { 0, 2, 5, 7, 11, 19 } the untouched probes come first, then 19, 11, 7, 5, 2, 0.
        var order = rest.Concat(switched.Reverse()).Select(i => i + ".frame");
        Assert.Equal(order, journal.Where(e => e.EndsWith(".frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_first_switched_on_later_is_created_then()
    {
        var journal = new Journal();
        SceneObject sleeper = null!;
        var rt = TestWorld.With(r =>
        {
            sleeper = r.CreateObject("sleeper");
            var p = sleeper.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "s";
            // Switched off while the scene is still being built, so the load passes it over and
            // even the created call waits.
            sleeper.SetActive(false);
        });
        rt.Frames(3);
        Assert.Empty(journal);
        sleeper.SetActive(true);
        Assert.Equal(new[] { "s.created", "s.enabled" }, journal);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var journal = new Journal();
        var rt = TestWorld.With(r =>
        {
            // Made before the good one, so its failure comes first and would keep the good one
            // from its call if it ended the frame.
            r.CreateObject("bad").AddComponent<Remover>().Act = _ => throw new InvalidOperationException("boom");
            var p = r.CreateObject("good").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "good";
        });
        rt.Frame(1f / 60f);
        Assert.Contains("good.frame", journal);
        Assert.Contains(rt.Log.Recent, l => l.Contains("boom"));
    }

    /// <summary>
    /// Runs a given action once, in the frame call, so that a test can ask for something while a
    /// frame is under way.
    /// </summary>
    private sealed class Remover : Component
    {
        public Action<GameRuntime>? Act;

        protected internal override void OnFrame()
        {
            var a = Act;
            // Cleared before the call, so the action runs once even if it throws.
            Act = null;
            a?.Invoke(Runtime);
        }
    }
}
