/*
 * Tests that frame systems made through GameRuntime.Service run at the stage they name, between
 * the component calls of the same frame. Probes for systems and a component write to one shared
 * journal, whose order is then compared.
 */
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Runtime;

public class FrameStageTests
{
    /// <summary>
    /// Passes its stage and label in from the derived types, so these differ only in when they run
    /// and what they write.
    /// </summary>
    private abstract class StageProbe(Journal journal, FrameStage stage, string label) : IFrameSystem
    {
        public FrameStage Stage => stage;

        public void RunStage() => journal.Add(label);
    }

    // One service type per stage, so each takes its own slot.
    private sealed class AtStep(Journal j) : StageProbe(j, FrameStage.Step, "system.step");

    private sealed class BeforeFrame(Journal j) : StageProbe(j, FrameStage.BeforeFrameCalls, "system.beforeFrame");

    private sealed class AfterLate(Journal j) : StageProbe(j, FrameStage.AfterLateCalls, "system.afterLate");

    private sealed class AtEnd(Journal j) : StageProbe(j, FrameStage.FrameEnd, "system.end");

    [Fact]
    public void Systems_run_at_their_stage_whatever_order_they_were_made_in()
    {
        var journal = new Journal();
        var rt = TestWorld.With(r =>
        {
            var p = r.CreateObject("p").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "c";
        });
        // Made in the reverse of the order they should run in, so running them in order of
        // creation would fail.
        rt.Service(_ => new AtEnd(journal));
        rt.Service(_ => new AfterLate(journal));
        rt.Service(_ => new BeforeFrame(journal));
        rt.Service(_ => new AtStep(journal));
        // Uses up the start call, so that the journal cleared next holds an ordinary frame only.
        rt.Frame(0.01f);
        journal.Clear();

        rt.Frame(0.02f);

        Assert.Equal(["c.step", "system.step", "system.beforeFrame", "c.frame", "c.late", "system.afterLate", "system.end"], journal);
    }

    [Fact]
    public void A_system_is_plugged_once_and_a_replaced_one_leaves_its_stage()
    {
        var journal = new Journal();
        var rt = new GameRuntime();
        var first = rt.Service(_ => new AtEnd(journal));
        Assert.Same(first, rt.Service(_ => new AtEnd(journal)));
        rt.Frame(0.01f);
        Assert.Equal(["system.end"], journal);

        rt.SetService(new AtEnd(journal));
        // Old and new write the same label, so a replaced system still plugged in would show as a
        // second "system.end".
        journal.Clear();
        rt.Frame(0.01f);
        Assert.Equal(["system.end"], journal);
    }
}
