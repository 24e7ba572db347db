/*
 * Checks that the profile's save health reaches the status label in the match and in the menu, and
 * that a finished match asks for one backup. A wrapper with a settable health is put around the
 * visit's own memory store and swapped in as the runtime's profile, so writes still land in that
 * store. A change of health shows only after a frame has run.
 */
using Herdfield.Engine.Platform;
using Herdfield.Game.Shell;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Shell;

[Collection(CrowdCollection.Name)]
public class SaveStatusTests
{
    /// <summary>A profile in memory whose health the test sets, counting the backups asked for.</summary>
    private sealed class ProfileWithHealth(MemoryProfileStore inner) : IProfileStore
    {
        /// <summary>
        /// Starts at the enum's zero value, for which the tests expect a blank label.
        /// </summary>
        public SaveHealth Health { get; set; }
        public int Backups { get; private set; }
        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);
        public string GetString(string key) => inner.GetString(key);
        public bool HasKey(string key) => inner.HasKey(key);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public int AddInt(string key, int amount) => inner.AddInt(key, amount);
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => inner.Snapshot();
        /// <summary>
        /// Only counts the request; nothing is passed on to the inner store.
        /// </summary>
        public void BackUp() => Backups++;
    }

    [Fact]
    public void The_match_hud_says_when_progress_is_not_saved_and_goes_blank_once_it_is()
    {
        using var m = new CrowdMatch();
        var profile = new ProfileWithHealth(m.Profile);
        // The swap comes after the match is built, so the label can follow the new health only if
        // the profile is read from the runtime afterwards.
        m.Runtime.Profile = profile;
        m.Frame();
        Assert.Equal("", m.Text("t_saveStatus"));

        profile.Health = SaveHealth.Retrying;
        m.Frame();
        Assert.Equal(SaveStatus.NotSaving, m.Text("t_saveStatus"));

        profile.Health = SaveHealth.MemoryOnly;
        m.Frame();
        Assert.Equal(SaveStatus.FromMemory, m.Text("t_saveStatus"));

        profile.Health = SaveHealth.Saving;
        m.Frame();
        Assert.Equal("", m.Text("t_saveStatus"));
    }

    [Fact]
    public void The_menu_says_so_too()
    {
        using var menu = new Menu.MenuVisit();
        var profile = new ProfileWithHealth(menu.Profile);
        menu.Runtime.Profile = profile;
        menu.Frame();
        Assert.Equal("", menu.Text("t_saveStatus"));
        // Takes the two warnings in the opposite order from the match test, so neither depends on
        // the other having been shown first.
        profile.Health = SaveHealth.MemoryOnly;
        menu.Frame();
        Assert.Equal(SaveStatus.FromMemory, menu.Text("t_saveStatus"));
        profile.Health = SaveHealth.Retrying;
        menu.Frame();
        Assert.Equal(SaveStatus.NotSaving, menu.Text("t_saveStatus"));
    }

    [Fact]
    public void The_end_of_a_match_pays_its_reward_and_asks_for_one_backup()
    {
        using var m = new CrowdMatch();
        var profile = new ProfileWithHealth(m.Profile);
        m.Runtime.Profile = profile;
        m.Frame();
        m.Main.GameFinished();
        // Ending the match again must not ask for a second backup.
        m.Main.GameFinished();
        Assert.Equal(1, profile.Backups);
        // The reward is looked for in the inner store's list of writes. This needs at least one
        // gold entry and does not count them.
        Assert.Contains(m.Profile.Writes, w => w.StartsWith("gold=", StringComparison.Ordinal));
    }
}
