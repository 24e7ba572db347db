/*
 * Drives the UI through simulated pointer input and checks which widget receives which event.
 * Widgets are placed at canvas points with y up, and UIFixture.Screen turns such points into
 * screen pixels with y down, so every position can be checked against a widget's centre and size.
 * A frame must run after building and after each input, since it lays out the widgets and delivers
 * the events; the hit-test case calls Layout itself instead. Handlers write to a log or a counter,
 * which is compared at the end.
 */
using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;

namespace Herdfield.Engine.Tests.UI;

public class PointerEventTests
{
    private sealed class Recorder : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string>? Log;

        private void Add(string what) => Log!.Add(Name + ":" + what);

        public void OnPointerClick(PointerEvent e) => Add("click");

        public void OnPointerDown(PointerEvent e) => Add("down");

        public void OnPointerUp(PointerEvent e) => Add("up");

        public void OnPointerEnter(PointerEvent e) => Add("enter");

        public void OnPointerExit(PointerEvent e) => Add("exit");
    }

    /// <summary>
    /// The log is handed over right after the component is added and before a frame runs, because
    /// every handler writes to it without a null check.
    /// </summary>
    private static Recorder Record(SceneObject o, List<string> log)
    {
        var r = o.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    [Fact]
    public void The_topmost_widget_gets_enter_down_up_click_then_exit_when_the_pointer_leaves()
    {
        var ui = new UIFixture();
        var log = new List<string>();
        Record(ui.Widget("under", new Vector2(400, 300), new Vector2(200, 200)), log);
        Record(ui.Widget("over", new Vector2(450, 300), new Vector2(200, 200)), log); // later sibling: on top
        ui.Frame();

        // "under" spans x 300 to 500 and "over" 350 to 550, so 460 lies in both and the later
        // sibling wins. At 320 just "under" is left, which gives the exit and enter pair.
        ui.Click(UIFixture.Screen(460, 300));
        ui.Runtime.Input.PointerMove(UIFixture.Screen(320, 300)); // only "under" is here
        ui.Frame();
        ui.Runtime.Input.PointerMove(UIFixture.Screen(900, 600)); // nothing here
        ui.Frame();

        Assert.Equal(new[] { "over:enter", "over:down", "over:up", "over:click", "over:exit", "under:enter", "under:exit" }, log);
    }

    [Fact]
    public void Releasing_on_another_widget_sends_up_to_the_pressed_one_and_no_click()
    {
        var ui = new UIFixture();
        var log = new List<string>();
        Record(ui.Widget("a", new Vector2(200, 200), new Vector2(100, 100)), log);
        Record(ui.Widget("b", new Vector2(600, 200), new Vector2(100, 100)), log);
        ui.Frame();
        log.Clear();

        ui.Down(UIFixture.Screen(200, 200));
        ui.Move(UIFixture.Screen(600, 200));
        // The press belongs to "a" until release, so "a" gets the up although the pointer is over
        // "b". A click needs press and release on the same widget, so neither gets one.
        ui.Up(UIFixture.Screen(600, 200));

        Assert.Contains("a:down", log);
        Assert.Contains("a:up", log);
        Assert.DoesNotContain("a:click", log);
        Assert.DoesNotContain("b:click", log);
    }

    [Fact]
    public void Events_go_up_to_the_nearest_parent_that_takes_them_and_decorations_let_the_pointer_through()
    {
        var ui = new UIFixture();
        var button = ui.Widget("b_play", new Vector2(640, 360), new Vector2(300, 100));
        int clicks = 0;
        button.AddComponent<Button>().Clicked += () => clicks++;
        var icon = ui.Widget("icon", Vector2.Zero, new Vector2(50, 50), button); // an image child: hit, but no handler
        var label = ui.Runtime.CreateObject("t", button.Transform);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<UIText>().Text = "PLAY"; // texts let the pointer through
        ui.Frame();

        // The icon covers x 615 to 665 and has no click handler, so the click climbs to the
        // button. At 760 the text is passed over and the button's own image is hit.
        ui.Click(UIFixture.Screen(640, 360)); // on the icon
        ui.Click(UIFixture.Screen(760, 360)); // on the label only
        Assert.Equal(2, clicks);

        // A button that is not interactable still lies under the pointer but does not raise
        // Clicked.
        button.GetComponent<Button>()!.Interactable = false;
        ui.Click(UIFixture.Screen(760, 360));
        Assert.Equal(2, clicks);
        Assert.NotNull(icon);
    }

    [Fact]
    public void Hit_testing_follows_the_local_scale_the_offset_and_switched_off_widgets()
    {
        var ui = new UIFixture();
        var o = ui.Widget("w", new Vector2(640, 360), new Vector2(200, 200));
        var system = UISystem.Of(ui.Runtime);
        ui.Frame();
        Assert.Same(o, system.HitTest(UIFixture.Screen(730, 360))?.Object);

        // The width shrinks from 540..740 to 590..690, so 730 now misses and 680 still hits.
        // Layout has to run after each change here, as no frame does it.
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); // now 100 wide around the pivot
        system.Layout();
        Assert.Null(system.HitTest(UIFixture.Screen(730, 360)));
        Assert.Same(o, system.HitTest(UIFixture.Screen(680, 360))?.Object);

        o.Transform.LocalPosition = new Vector3(0f, 999f, 0f); // hidden the usual way
        system.Layout();
        Assert.Null(system.HitTest(UIFixture.Screen(640, 360)));

        // Putting the offset back first makes sure the next miss comes from the switched-off
        // object and not from its position.
        o.Transform.LocalPosition = Vector3.Zero;
        o.SetActive(false);
        system.Layout();
        Assert.Null(system.HitTest(UIFixture.Screen(640, 360)));
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        var ui = new UIFixture();
        var o = ui.Widget("b_sound", new Vector2(100, 100), new Vector2(80, 80));
        var check = ui.Widget("check", Vector2.Zero, new Vector2(60, 60), o);
        var toggle = o.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var values = new List<bool>();
        toggle.ValueChanged += values.Add;
        ui.Frame();
        Assert.False(check.IsActiveSelf);

        ui.Click(UIFixture.Screen(100, 100)); // the checkmark is hidden, so the toggle itself is hit
        ui.Click(UIFixture.Screen(100, 100)); // now the checkmark is hit; the click goes up to the toggle
        Assert.Equal(new[] { true, false }, values);
        // Updates the checkmark at once but raises no ValueChanged, so the list stays at two
        // entries.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.IsActiveSelf);
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void Dragging_over_a_grid_scrolls_it_and_does_not_click_the_cell()
    {
        var ui = new UIFixture();
        var grid = ui.Widget("grid", new Vector2(640, 360), new Vector2(300, 300));
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 100);
        layout.Columns = 2;
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            // The position and size given here are placeholders; the grid sets them from CellSize
            // and Columns.
            var cell = ui.Widget("cell" + i, Vector2.Zero, Vector2.One, grid);
            cell.AddComponent<Button>().Clicked += () => clicks++;
        }
        ui.Frame();
        // Ten cells in two columns make five rows, at least 500 high in a 300-high grid, so there
        // is something to scroll.
        Assert.True(layout.MaxScroll > 0f);

        var start = UIFixture.Screen(560, 420);
        ui.Down(start);
        // The drag is split into two moves, 30 and then 80 pixels from the start. Since the list
        // follows the finger, the same cell can still be under it at release, so the scroll itself
        // must cancel the click.
        ui.Move(start + new Vector2(0, -30));
        ui.Move(start + new Vector2(0, -80)); // the finger moves up: the list moves up
        ui.Up(start + new Vector2(0, -80));
        Assert.Equal(0, clicks);
        // Asks for half of the 80 dragged pixels, leaving room for travel used up before scrolling
        // starts.
        Assert.True(layout.ScrollPosition > 40f, $"scrolled {layout.ScrollPosition}");

        // A value beyond the end is clamped to MaxScroll, not stored as given.
        layout.ScrollPosition = 10_000f;
        Assert.Equal(layout.MaxScroll, layout.ScrollPosition);
    }
}
