/*
 * Checks the ranking board, the crown over first place and the text that tells the player's place,
 * by stepping a small runtime frame by frame. Make builds ten leaders and ten rows with matching
 * slots; the board tests then step past a refresh and read places back from row heights or from
 * the crown. Refreshes come 61 frames apart, so the number of frames stepped decides which ranking
 * a check sees. The remaining tests load scenes of their own, one of them with the board that
 * Leaderboard.Build makes.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Tests.Crowd;

[Collection(CrowdCollection.Name)]
public class LeaderboardTests
{
    /// <summary>
    /// Slot i means the same contestant in Leaders, in Rows and in the rank component's arrays;
    /// slot 0 is the player.
    /// </summary>
    private sealed class Board
    {
        public GameRuntime Rt = null!;
        public guiRankSystem Rank = null!;
        public Controll[] Leaders = new Controll[10];
        public SceneObject[] Rows = new SceneObject[10];
        public SceneObject Crown = null!;

        /// <summary>
        /// Turns a row height back into a zero-based place. Rows sit 0.5 apart going down from 0,
        /// so a height of -1.5 gives 3, which is fourth place.
        /// </summary>
        public float PlaceOf(int slot) => -Rows[slot].Transform.LocalPosition.Y / 0.5f;
    }

    /// <summary>
    /// Needs at least ten counts, one for each slot; a shorter list fails on the index while the
    /// scene loads.
    /// </summary>
    private static Board Make(params int[] counts)
    {
        var b = new Board();
        b.Rt = WorldKit.Load(r =>
        {
            var boardObj = r.CreateObject("board");
            b.Rank = boardObj.AddComponent<guiRankSystem>();
            b.Crown = r.CreateObject("crown");
            b.Rank.crown = b.Crown;
            for (int i = 0; i < 10; i++)
            {
                var leader = WorldKit.Dummy(r, i == 0 ? "Hero" : i.ToString(System.Globalization.CultureInfo.InvariantCulture), counts[i]);
                leader.Transform.Position = new Vector3(i * 3f, 0f, 0f);
                b.Leaders[i] = leader;
                var row = r.CreateObject(i == 0 ? "numHero" : "num" + i, boardObj.Transform);
                // Places run from height 0 down to -4.5, so a row still at 7 has not been ranked
                // yet.
                row.Transform.LocalPosition = new Vector3(0f, 7f, 0f);
                r.CreateObject("bgCount", row.Transform);
                r.CreateObject("name", row.Transform);
                r.CreateObject("count", row.Transform);
                b.Rows[i] = row;
                b.Rank.units[i] = leader.Object;
                b.Rank.unitsGUI[i] = row;
            }
        });
        return b;
    }

    [Fact]
    public void The_board_ranks_by_crowd_size_with_ties_to_the_lower_slot_a_little_over_once_a_second()
    {
        // In order of size the slots are 1 and 6 (25 each), 9, 2 and 3 (7 each), 0, 5, 8, 7, 4.
        // Both ties go to the lower slot, so slot 1 gets place 0 and slot 6 place 1.
        var b = Make(5, 25, 7, 7, 0, 3, 25, 1, 2, 9);
        b.Rt.Frames(60);
        Assert.Equal(7f, b.Rows[0].Transform.LocalPosition.Y);

        // The 61st frame takes the accumulator past 1.0 s.
        b.Rt.Frames(1);
        int[] expectedPlace = { 5, 0, 3, 4, 9, 6, 1, 8, 7, 2 };
        for (int slot = 0; slot < 10; slot++) Assert.Equal(expectedPlace[slot], b.PlaceOf(slot));
        Assert.Equal(Vector3.Zero, b.Rows[1].Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, -1.5f, 0f), b.Rows[2].Transform.LocalPosition);
        Assert.Same(b.Leaders[1].Object, b.Rank.unitsTemp[0]);
        Assert.Equal(0f, b.Rank.timer);

        // The next refresh is another 61 frames away: the accumulator restarts from 0.
        b.Leaders[0].countPet = 100;
        // Slot 0 now has the largest crowd but keeps place 5 until the refresh, which then pushes
        // slot 1 from 0 to 1.
        b.Rt.Frames(60);
        Assert.Equal(5f, b.PlaceOf(0));
        b.Rt.Frames(1);
        Assert.Equal(0f, b.PlaceOf(0));
        Assert.Equal(1f, b.PlaceOf(1));
    }

    [Fact]
    public void The_crown_follows_the_leader_in_first_place_between_refreshes()
    {
        var b = Make(1, 2, 3, 4, 5, 6, 7, 8, 9, 40);
        b.Rt.Frames(61);
        var leader = b.Leaders[9];
        // Slot 9 leads with 40. The two frames that follow are far short of the next refresh, so
        // the crown has to take the leader's current position on ordinary frames too.
        leader.Transform.Position = new Vector3(-7f, 0f, 12f);
        b.Rt.Frames(2);
        Assert.Equal(new Vector3(-7f, 0f, 12f), b.Crown.Transform.Position);
    }

    [Fact]
    public void A_removed_leader_scores_0_loses_its_row_and_later_stops_the_refresh_where_it_is_picked()
    {
        // Slot 0 has the smallest crowd and starts last at place 9, so it moves up to 8 once slot
        // 2 scores 0.
        var b = Make(10, 20, 30, 40, 50, 60, 70, 80, 90, 100);
        b.Rt.Frames(61);
        Assert.Equal(9f, b.PlaceOf(0));

        // Slot 2 goes; the next refresh still places its row (it exists until the frame ends) last.
        b.Rt.Remove(b.Leaders[2].Object);
        b.Rt.Frames(61);
        Assert.Equal(0, b.Rank.unitsScore[2]);
        Assert.False(b.Rows[2].Exists);
        Assert.Equal(8f, b.PlaceOf(0));

        // Later, the removed leader wins the scan for ninth place (its 0 beats -1 from a lower slot
        // than slot 5's 0) and the refresh stops there: slot 5's row keeps its old fifth place.
        b.Leaders[5].countPet = 0;
        b.Rt.Frames(61);
        // Slots 9, 8, 7, 6, 4, 3, 1 and 0 are placed before the refresh stops, which gives slot 4
        // place 4 and slot 0 place 7. Slot 5 reads 4 as well, because its row was not moved.
        Assert.Equal(7f, b.PlaceOf(0));
        Assert.Equal(4f, b.PlaceOf(4));
        Assert.Equal(4f, b.PlaceOf(5));
        Assert.Same(b.Leaders[0].Object, b.Rank.unitsTemp[7]);
        Assert.False(b.Rank.unitsTemp[8]!.Exists);
    }

    /// <summary>
    /// Six heights have a text. Seventh place (-3.0) and a height between two places (-1.25) both
    /// give the dash, so the height is matched exactly and not rounded.
    /// </summary>
    [Theory]
    [InlineData(0f, "1st")]
    [InlineData(-0.5f, "2nd")]
    [InlineData(-1.0f, "3rd")]
    [InlineData(-1.5f, "4th")]
    [InlineData(-2.0f, "5th")]
    [InlineData(-2.5f, "6th")]
    [InlineData(-3.0f, "-")]
    [InlineData(-1.25f, "-")]
    public void The_place_text_reads_the_players_row_height_exactly(float y, string expected)
    {
        YourPlace? place = null;
        var rt = WorldKit.Load(r =>
        {
            WorldKit.Dummy(r, "Hero");
            r.CreateObject("numHero").Transform.LocalPosition = new Vector3(0f, y, 0f);
            place = r.CreateObject("t_place").AddComponent<YourPlace>();
        });
        rt.Frames(1);
        Assert.Equal(expected, place!.ss);
        // The component takes itself off its object after this one reading; the kept reference
        // still gives access to ss.
        Assert.Null(place.Object.GetComponent<YourPlace>());
    }

    [Fact]
    public void Without_the_players_leader_the_place_is_a_dash_and_the_end_screen_drops_the_row()
    {
        YourPlace? place = null;
        var rt = WorldKit.Load(r =>
        {
            // Height 0 reads as "1st" when the player's leader exists, so the dash below can come
            // only from the missing "Hero".
            r.CreateObject("numHero").Transform.LocalPosition = Vector3.Zero;
            var end = r.CreateObject("EndLevel");
            end.AddComponent<EndLevel>();
            place = r.CreateObject("t_place", end.Transform).AddComponent<YourPlace>();
        });
        rt.Frames(1);
        Assert.Equal("-", place!.ss);
        Assert.Null(rt.Find("numHero"));
    }

    [Fact]
    public void The_authored_board_shows_counts_cut_names_and_colours_in_its_rows()
    {
        var leaders = new List<Controll>();
        var rt = WorldKit.Load(r =>
        {
            var cam = r.CreateObject("Main Camera");
            cam.AddComponent<Herdfield.Engine.Rendering.Camera>();
            // Slot 3's name has twelve characters and loses the last one; slot 2's has eleven and
            // must come through whole.
            string[] names = { "", "Bumblebee", "Harvester12", "Harvester123", "Player45210", "Moo", "Kid007", "Ace", "Nova", "Jinx" };
            for (int i = 0; i < 10; i++)
            {
                // Crowds grow with the slot, from 10 to 19, so slot 9 ends at height 0 and the
                // player in tenth place at 9 * -0.5 = -4.5.
                var c = WorldKit.Dummy(r, i == 0 ? "Hero" : i.ToString(System.Globalization.CultureInfo.InvariantCulture), 10 + i);
                c.names = names[i];
                c.colorPlayer = new Herdfield.Engine.Rendering.Color(0.1f * i, 0.5f, 0.2f, 1.7f);
                leaders.Add(c);
            }
            Herdfield.Game.Content.Leaderboard.Build(r, cam.Transform, leaders.Select(l => l.Object).ToList());
        });
        rt.Frames(61);

        // A missing child or text component throws here, so a row built without one fails the test
        // instead of passing unnoticed.
        string Text(SceneObject row, string child) => row.Transform.Find(child)!.Object.GetComponent<Herdfield.Engine.Rendering.TextMesh>()!.Text;
        var hero = rt.Find("numHero")!;
        Assert.Equal("10", Text(hero, "count"));
        Assert.Equal(new Vector3(0f, -4.5f, 0f), hero.Transform.LocalPosition);
        var third = rt.Find("num3")!;
        Assert.Equal("Harvester12", Text(third, "name"));
        Assert.Equal("Harvester12", Text(rt.Find("num2")!, "name"));
        Assert.Equal("13", Text(third, "count"));
        var badge = third.Transform.Find("bgCount")!.Object.GetComponent<Herdfield.Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal(leaders[3].colorPlayer, badge.Colour);
        Assert.Equal(new Vector3(0f, 0f, 0f), rt.Find("num9")!.Transform.LocalPosition);
    }
}
