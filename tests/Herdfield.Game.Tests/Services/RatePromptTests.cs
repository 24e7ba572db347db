/*
 * Exercises two ways of asking the player for a rating: the RateUs window of the menu and the
 * RatePlane star panel. Both end in the static RateManager, which the constructor replaces for
 * each test case with one whose opener records links, so assertions read _links instead of opening
 * anything. Menu and Panel build a fresh runtime around a profile the test supplies, and the
 * profile carries the counters from one simulated start to the next. The last tests call
 * RateManager directly to check escaping and refusal.
 */
using System.Numerics;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Content.Services;
using Herdfield.Game.Services;
using Herdfield.Game.Shell;
using Herdfield.Game.Tests.Content;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Services;

/// <summary>
/// The singletons are static, and xUnit runs the classes of one collection one after another, so no
/// other test in it swaps them meanwhile.
/// </summary>
[Collection(CrowdCollection.Name)]
public sealed class RatePromptTests : IDisposable
{
    private readonly RecordingLinkOpener _links = new();

    public RatePromptTests()
    {
        RateManager.instance = new RateManager { opener = _links, packageId = "com.herdfieldgames.herdfield", emailUrl = "help@herdfield.example" };
        RatePlane.instance = null;
    }

    public void Dispose()
    {
        RateManager.instance = null;
        RatePlane.instance = null;
    }

    /// <summary>
    /// Simulates one menu start. The runtime is new on each call and only the profile persists. The
    /// object is placed at Hidden first, so a window found at zero afterwards was moved there by
    /// the component.
    /// </summary>
    private static (GameRuntime Rt, RateUs Window) Menu(MemoryProfileStore profile)
    {
        var rt = ContentFixture.Runtime(r => r.CreateObject("8.RateGame").Transform.LocalPosition = RateUs.Hidden);
        rt.Profile = profile;
        var window = rt.Find("8.RateGame")!.AddComponent<RateUs>();
        rt.Frames();
        return (rt, window);
    }

    [Fact]
    public void The_window_opens_on_every_fourth_menu_start_and_a_decline_brings_it_back_on_the_24th()
    {
        var profile = new MemoryProfileStore();
        var opened = new List<int>();
        for (int start = 1; start <= 40; start++)
        {
            var (_, window) = Menu(profile);
            if (window.Transform.LocalPosition == Vector3.Zero)
            {
                opened.Add(start);
                // Only the first opening is declined. The decline on start 4 delays the next one
                // by 24 starts, to 28, and from there the unanswered window returns every fourth
                // start.
                if (start == 4) window.CancelAction();
            }
        }
        // Declined on the 4th: back on the 24th; left unanswered there: again four starts later.
        Assert.Equal([4, 28, 32, 36, 40], opened);
    }

    [Fact]
    public void Rating_from_the_window_opens_the_store_page_and_stops_both_prompts()
    {
        var profile = new MemoryProfileStore();
        // With three starts already counted, the single Menu call below is the fourth and opens
        // the window at once.
        profile.SetInt(ProfileKeys.Ratetik, 3);
        var (_, window) = Menu(profile);
        Assert.Equal(Vector3.Zero, window.Transform.LocalPosition);
        window.RateAction();
        Assert.Equal(RateUs.Hidden, window.Transform.LocalPosition);
        Assert.Equal(["market://details?id=com.herdfieldgames.herdfield"], _links.Opened);
        // Eight more starts span two rounds of four, so a counter that was still running would
        // show the window.
        for (int i = 0; i < 8; i++) Assert.Equal(RateUs.Hidden, Menu(profile).Window.Transform.LocalPosition);
    }

    private static (GameRuntime Rt, RatePlane Plane) Panel(MemoryProfileStore profile)
    {
        var rt = ContentFixture.Runtime();
        rt.Profile = profile;
        var plane = RatePrompt.BuildStarPanel(rt);
        plane.Object.SetActive(true);
        rt.Frames();
        return (rt, plane);
    }

    /// <summary>
    /// Three stars or fewer still record a rating and close the panel without a store link; with no
    /// star chosen the panel closes and nothing is recorded.
    /// </summary>
    [Theory]
    [InlineData(5, true, 1)]
    [InlineData(4, true, 1)]
    [InlineData(3, false, 1)]
    [InlineData(1, false, 1)]
    [InlineData(0, false, 0)]
    public void The_rate_button_goes_to_the_store_only_for_four_or_five_stars(int stars, bool store, int rated)
    {
        var profile = new MemoryProfileStore();
        var (rt, plane) = Panel(profile);
        if (stars > 0) rt.Click("star" + stars);
        // A click on star n lights all stars up to it, so star4 gives four enabled entries.
        Assert.Equal(stars, plane._starList.Count(s => s.Enabled));
        rt.Click("Button_RateUs");
        Assert.False(plane.Object.IsActiveSelf);
        Assert.Equal(store ? 1 : 0, _links.Opened.Count);
        Assert.Equal(rated, profile.GetInt(ProfileKeys.Rateus));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(2, true)]
    public void Feedback_mail_goes_only_for_one_to_three_stars(int stars, bool sent)
    {
        var profile = new MemoryProfileStore();
        var (rt, plane) = Panel(profile);
        if (stars > 0) rt.Click("star" + stars);
        rt.Click("Button_SendEmail");
        // The panel stays open when no mail goes out, and the profile then keeps 0.
        Assert.Equal(!sent, plane.Object.IsActiveSelf);
        Assert.Equal(sent ? 1 : 0, profile.GetInt(ProfileKeys.Rateus));
        if (sent) Assert.Equal(["mailto:help%40herdfield.example?subject=My%20Subject&body=Herdfield%201.0"], _links.Opened);
        else Assert.Empty(_links.Opened);
    }

    [Fact]
    public void Reopened_after_five_stars_and_a_close_no_star_shows_yet_rating_still_goes_to_the_store()
    {
        var (rt, plane) = Panel(new MemoryProfileStore());
        rt.Click("star5");
        rt.Click("Button_Close");
        Assert.False(plane.Object.IsActiveSelf);
        plane.Object.SetActive(true);
        rt.Frames();
        // Reopening clears the display but not the choice: no star is lit, yet the click below
        // still acts on the earlier five.
        Assert.DoesNotContain(plane._starList, s => s.Enabled);
        rt.Click("Button_RateUs");
        Assert.Single(_links.Opened);
    }

    /// <summary>
    /// Letters, the hyphen and parentheses pass through, while the tilde becomes %7E and a line
    /// feed %0A.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("x+y", "x%2By")]
    [InlineData("me@farm.example", "me%40farm.example")]
    [InlineData("\"; rm -rf ~ $(id)\n", "%22%3B%20rm%20-rf%20%7E%20%24(id)%0A")]
    public void Escaped_links_keep_every_character_as_data(string raw, string escaped) =>
        Assert.Equal(escaped, RateManager.MyEscapeURL(raw));

    /// <summary>
    /// These ids are refused outright rather than escaped, so the opener receives no call.
    /// </summary>
    [Theory]
    [InlineData("com.farm.game; rm -rf ~")]
    [InlineData("$(touch x)")]
    [InlineData("com.farm.\ngame")]
    public void A_package_id_that_is_no_store_name_opens_nothing(string id)
    {
        RateManager.instance!.packageId = id;
        RateManager.GetInstance().RateGame();
        Assert.Empty(_links.Opened);
    }

    [Fact]
    public void A_mail_address_with_shell_characters_reaches_the_handler_as_one_escaped_argument()
    {
        RateManager.GetInstance().SendEmail("body", "a b\"; $(x)\n@y");
        var link = Assert.Single(_links.Opened);
        // StartInfo only describes the process and starts nothing, which lets the test check that
        // the link stays one argument.
        var info = DesktopLinkOpener.StartInfo(link);
        Assert.False(info.UseShellExecute);
        Assert.Equal([link], info.ArgumentList);
        Assert.DoesNotContain(' ', link);
        Assert.DoesNotContain('\n', link);
    }
}
