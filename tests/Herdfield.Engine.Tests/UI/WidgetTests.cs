/*
 * Checks how the UI turns screen sizes, fill settings and player input into what is shown. The
 * scaler and fill tests work on lone objects, while the canvas and input field tests go through a
 * UIFixture and its runtime. Input is handed to the runtime first and the widgets take it in
 * during the next frame, so results are read only after a layout or a frame.
 */
using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.UI;

namespace Herdfield.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The scales are measured against 1280 by 720: a width of 1080 gives 1080 / 1280 = 0.84375 and
    /// a height of 1920 gives 1920 / 720 = 2.6667. Match 0 takes the width's ratio, 1 the height's.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1080, 1920, 0f, 0.84375f)]     // portrait, matching the width
    [InlineData(1080, 1920, 1f, 2.6666667f)]   // portrait, matching the height
    [InlineData(2160, 1080, 0.5f, 1.5909902f)] // a blend in log space: sqrt(1.6875 * 1.5)
    public void The_scaler_matches_width_height_or_a_blend(int w, int h, float match, float expected)
    {
        var scaler = new CanvasScaler { MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ScaleFor(w, h), 4);
    }

    [Fact]
    public void The_canvas_takes_the_scaler_and_lays_out_anchors_in_canvas_units()
    {
        // Match 1 scales by height alone, so the canvas is always 720 units high and its width
        // follows: 1080 / (1920 / 720) = 405 units.
        var ui = new UIFixture(match: 1f);
        ui.Runtime.Screen.Width = 1080;
        ui.Runtime.Screen.Height = 1920;
        var corner = ui.Runtime.CreateObject("corner", ui.Canvas.Transform);
        corner.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(100f, 100f));
        UISystem.Of(ui.Runtime).Layout();
        var canvas = ui.Canvas.GetComponent<Canvas>()!;
        Assert.Equal(1920f / 720f, canvas.ScaleFactor, 4);
        Assert.Equal(405f, canvas.Size.X, 2);
        // 100 units square pinned to the top right corner: 267 pixels at this scale.
        var r = corner.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(1080f - 100f * canvas.ScaleFactor, r.X, 1);
        // Zero is the top edge: anchors count upward, with y = 1 at the top, but ScreenRect counts
        // pixels down from the top.
        Assert.Equal(0f, r.Y, 1);
        Assert.Equal(100f * canvas.ScaleFactor, r.Width, 1);
    }

    /// <summary>
    /// Points run from 0 to 1 with y upward. Origin 0 fills from the left or the bottom and origin
    /// 1 from the opposite side, so a horizontal 0.25 from origin 1 shows x = 0.8 but would hide
    /// 0.7.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0.2f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0.3f, 0.5f, false)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.8f, 0.5f, true)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0.5f, 0.4f, true)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0.5f, 0.4f, false)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 0.9f, 0.9f, true)]  // from the top clockwise: the top right quarter
    [InlineData(FillMethod.Radial360, 2, 0.25f, 0.1f, 0.9f, false)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, 0.9f, 0.1f, true)]   // half: the right side
    [InlineData(FillMethod.Radial360, 0, 0.5f, 0.1f, 0.5f, true)]   // from the bottom clockwise: the left side
    [InlineData(FillMethod.Radial360, 2, 0f, 0.9f, 0.9f, false)]
    [InlineData(FillMethod.Radial360, 2, 1f, 0.1f, 0.9f, true)]
    public void Fill_amounts_show_the_right_part(FillMethod method, int origin, float amount, float x, float y, bool shown)
    {
        var img = new Image { Kind = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = amount };
        Assert.Equal(shown, img.IsFilledAt(new Vector2(x, y)));
    }

    [Fact]
    public void Fill_amounts_are_clamped_and_only_filled_images_are_cut()
    {
        var img = new Image { Kind = ImageType.Filled, FillAmount = 1.7f };
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -3f;
        Assert.Equal(0f, img.FillAmount);
        // The amount is still 0 here, which would hide the whole picture if a simple image paid
        // attention to it.
        img.Kind = ImageType.Simple;
        Assert.True(img.IsFilledAt(new Vector2(0.9f, 0.9f)));
    }

    [Fact]
    public void An_input_field_focuses_on_click_takes_typing_up_to_its_limit_and_edits_at_the_caret()
    {
        var ui = new UIFixture();
        var o = ui.Widget("InputField", new Vector2(640, 360), new Vector2(300, 60));
        var text = ui.Runtime.CreateObject("text", o.Transform).AddComponent<UIText>();
        var field = o.AddComponent<InputField>();
        field.TextComponent = text;
        field.CharacterLimit = 8;
        var ends = new List<string>();
        field.EndEdit += ends.Add;
        ui.Frame();

        // Typed before the field has focus; the frame lets this text go by, so it can't turn up
        // after the click.
        ui.Runtime.Input.TypeText("ignored");
        ui.Frame();
        Assert.Equal("", field.Text);

        ui.Click(UIFixture.Screen(640, 360));
        Assert.True(field.IsFocused);
        ui.Runtime.Input.TypeText("Farmer Joe");
        ui.Frame();
        Assert.Equal("Farmer J", field.Text);
        Assert.Equal("Farmer J", text.Text);

        // Backspace leaves "Farmer " with the caret at 7, and two steps left put it at 5, between
        // the e and the r.
        Key(ui, Herdfield.Engine.Input.Key.Backspace);
        Key(ui, Herdfield.Engine.Input.Key.Left);
        Key(ui, Herdfield.Engine.Input.Key.Left);
        // Seven characters are in the field, so only one more fits. The X gets in only if the tab
        // is dropped before the limit is applied.
        ui.Runtime.Input.TypeText("\tX\n");
        ui.Frame();
        Assert.Equal("FarmeXr ", field.Text); // control characters dropped, X at the caret
        Assert.Equal(6, field.CaretPosition);

        ui.Click(UIFixture.Screen(100, 100)); // elsewhere: the edit ends
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "FarmeXr " }, ends);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so two calls in a row count as two
    /// presses. The method hides the enum's name in expressions, which is why callers write the
    /// enum out in full.
    /// </summary>
    private static void Key(UIFixture ui, Key key)
    {
        ui.Runtime.Input.SetKey(key, true);
        ui.Frame();
        ui.Runtime.Input.SetKey(key, false);
        ui.Frame();
    }
}
