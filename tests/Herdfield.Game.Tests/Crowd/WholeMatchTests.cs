/*
 * Plays entire matches from a seed and compares the text each one leaves, which shows both that a
 * match can be finished and that it repeats exactly. Play runs the loop, answers the half-time
 * screens and builds the text, while Steer sets the stick's axes on every tenth pass. Steer
 * decides from the match's state alone; a wall clock or unseeded random number there would make
 * two runs of one seed differ.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Herdfield.Engine.Input;
using Herdfield.Game.Crowd;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Crowd;

[Collection(CrowdCollection.Name)]
public class WholeMatchTests
{
    /// <summary>
    /// Plays a whole match as a player would: the first tap, a steering pattern, a tap at half time,
    /// "No, thanks" to the crowd offer, on to the end screen. Returns what the player keeps and sees.
    /// </summary>
    private static string Play(ulong seed)
    {
        // Starting with 50 gold shows that the winnings are added to the purse rather than
        // replacing it.
        using var m = new CrowdMatch(seed, p => p.SetInt(ProfileKeys.Gold, 50), pool: Herdfield.Game.Content.GameScene.MaxMinions);
        var input = m.Runtime.Input;
        m.Tap();
        var main = m.Main;
        int frames = 0;
        // The cap of 12000 passes, about 200 seconds of play, ends a stuck match, which then fails
        // the first check below.
        while (main.stepGame != 3 && frames < 60 * 200)
        {
            if (frames % 10 == 0) Steer(m);
            // Half time waits for two answers in turn: a tap while ht2 is 0, then the refusal
            // while it is 1. Without them the match would stay paused until the cap.
            if (main.ht == 2 && main.ht2 == 0) m.Tap();
            else if (main.ht2 == 1) m.Press("b_nocrowd");
            else m.Frame();
            frames++;
        }

        Assert.Equal(3, main.stepGame);
        Assert.NotNull(MatchTests.EndScreen(m));
        Assert.Equal(50 + main.receiveGold, m.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(main.receiveGold.ToString(CultureInfo.InvariantCulture), m.Text("t_yourCoins"));
        Assert.DoesNotContain(m.Lines, l => l.StartsWith("error", StringComparison.Ordinal));

        var sb = new StringBuilder();
        // The invariant culture and fixed decimals keep the text independent of the machine's
        // settings.
        sb.Append(CultureInfo.InvariantCulture, $"frames {frames} gold {m.Profile.GetInt(ProfileKeys.Gold)} maxPet {m.Profile.GetInt(ProfileKeys.MaxPet)} clock {main.gameTimer:F3}\n");
        foreach (var name in new[] { "Hero", "1", "2", "3", "4", "5", "6", "7", "8", "9" })
        {
            var o = m.Runtime.FindIncludingInactive(name);
            var c = o?.GetComponent<Controll>();
            if (c == null) { sb.Append(name).Append(" gone\n"); continue; }
            var p = c.Transform.Position;
            sb.Append(CultureInfo.InvariantCulture, $"{name} {c.names} {c.countPet} {c.scoreAll} {p.X:F3} {p.Z:F3}\n");
        }
        return sb.ToString();
    }

    /// <summary>A player's habits: run from bigger crowds close by, chase smaller ones, else make for the nearest crop.</summary>
    private static void Steer(CrowdMatch m)
    {
        var heroObject = m.Runtime.Find("Hero");
        if (heroObject == null) return;
        var hero = heroObject.GetComponent<Controll>()!;
        var at = hero.Transform.Position;
        Vector3 goal = Vector3.Zero;
        // Also tells what was chosen: the maximum means nothing yet, -1 means flight, and anything
        // else is the distance to the prey.
        float best = float.MaxValue;
        foreach (var other in m.Runtime.FindComponents<Controll>())
        {
            if (other == hero || other.Object.Tag != "MainMinion") continue;
            var d = other.Transform.Position - at;
            float l = d.Length();
            // An equal crowd counts as a threat, and flight ends the search even if prey was found
            // before. With 10 pets, a crowd of 10 at 8 units makes the hero run straight away from
            // it.
            if (l < 9f && other.countPet >= hero.countPet) { goal = -d; best = -1f; break; }
            if (l < 12f && other.countPet < hero.countPet && l < best) { goal = d; best = l; }
        }
        if (best == float.MaxValue)
        {
            foreach (var food in m.Runtime.FindAllWithTag("Food"))
            {
                var d = food.Transform.Position - at;
                float l = d.Length();
                if (l < best) { best = l; goal = d; }
            }
        }
        // Keep off the fence.
        if (MathF.Abs(at.X) > 50f || MathF.Abs(at.Z) > 50f) goal = -at;
        // With no goal, or when standing exactly on a crop, the vector is zero and normalising it
        // would give NaN axes.
        if (goal == Vector3.Zero) goal = new Vector3(1f, 0f, 0.3f);
        var g = Vector2.Normalize(new Vector2(goal.X, goal.Z));
        m.Runtime.Input.SetScriptedAxis("Horizontal", g.X);
        m.Runtime.Input.SetScriptedAxis("Vertical", g.Y);
    }

    [Fact]
    public void A_seeded_match_plays_to_its_end_screen_pays_its_gold_and_replays_the_same()
    {
        var first = Play(21);
        Assert.Equal(first, Play(21));
        // A different seed must change the text, or the equality above would prove nothing about
        // the seed.
        Assert.NotEqual(first, Play(22));
    }
}
