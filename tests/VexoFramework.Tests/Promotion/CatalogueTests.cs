/*
 * Pins down how the manager turns catalogue text into lists: which entries are shown, which wait
 * for an icon and where reading stops at a fault. Most tests fill a world's resources, load the
 * catalogue by a direct call or by running a few frames, and compare names in order. Entries with
 * an icon go to the game list, while those whose icon is not found go to the update queue. The
 * texts are read from the cache file once it exists, so a test that changes the resource later
 * still sees the old names.
 */
using System.Text;
using VexoFramework.Events;
using VexoFramework.Services.Promotion;
using VexoFramework.Utilities;

namespace VexoFramework.Tests.Promotion;

public class CatalogueTests
{
    /// <summary>
    /// Filling the resources after the world is built is early enough, because the fake looks in
    /// its dictionaries at each call. Icons are named without an extension.
    /// </summary>
    private static PromoWorld WorldWith(string common, params string[] icons)
    {
        var w = new PromoWorld();
        w.Resources.Texts["CommmonPromotionLocalJsons"] = common;
        w.Resources.Textures["CommonPromotionIcon/"] = icons.Select(n => PromoWorld.Icon(n)).ToList();
        return w;
    }

    private static List<string> Names(IEnumerable<CommonPromotionGameInfo> list) => list.Select(i => i.gameName).ToList();

    [Fact]
    public void The_first_load_copies_the_resource_to_the_cache_as_UTF8_and_later_loads_read_the_cache()
    {
        using var w = WorldWith(PromoWorld.Catalogue(("Prés Fleuris", "meadow.png", "com.pinewick.meadow", 0), ("Hühnerhof", "coop.png", "com.pinewick.coop", 0)), "meadow", "coop");
        w.Run(0.1f);
        Assert.Equal(["Prés Fleuris", "Hühnerhof"], Names(w.Manager.CommonPromotionGameInfoList));
        Assert.Contains("Prés Fleuris", File.ReadAllText(w.CommonCacheFile, Encoding.UTF8));

        // A newer resource is not read while the cache file exists; the cached names keep their letters.
        w.Resources.Texts["CommmonPromotionLocalJsons"] = PromoWorld.Catalogue(("Other", "meadow.png", "com.pinewick.other", 0));
        w.Manager.LocalLoadJsonData();
        Assert.Equal(["Prés Fleuris", "Hühnerhof"], Names(w.Manager.CommonPromotionGameInfoList));
        Assert.Contains("Already Had", w.Lines);
    }

    [Fact]
    public void The_game_itself_and_installed_apps_stay_listed_but_are_never_offered()
    {
        using var w = WorldWith(PromoWorld.Catalogue(
            ("Herdfield", "self.png", PromoWorld.Self, 0), ("Coop", "coop.png", "com.pinewick.coop", 0),
            ("Meadow", "meadow.png", "com.pinewick.meadow", 0), ("Orchard", "orchard.png", "com.pinewick.orchard", 0)),
            "self", "coop", "meadow", "orchard");
        w.Install("com.pinewick.coop");
        w.Manager.LocalLoadJsonData();
        Assert.Equal(4, w.Manager.CommonPromotionGameInfoList.Count);
        // Herdfield drops out because its package equals selfPackageId, and Coop because Install
        // wrote an entry for it.
        Assert.Equal(["Meadow", "Orchard"], Names(w.Manager.GetMoreGameIconListWithOutSelf()));

        // The installed list is taken once a run: an app installed now still shows.
        File.WriteAllText(Path.Combine(w.Apps, "com.pinewick.meadow.desktop"), "");
        // The file was written directly because Install would also reset the package list, and
        // Meadow would then drop out.
        Assert.Equal(["Meadow", "Orchard"], Names(w.Manager.GetMoreGameIconListWithOutSelf()));
    }

    [Fact]
    public void The_rotating_entry_cycles_in_order_and_restarts_when_the_list_shrinks()
    {
        using var w = WorldWith(PromoWorld.Catalogue(("A", "a.png", "com.p.a", 0), ("B", "b.png", "com.p.b", 0), ("C", "c.png", "com.p.c", 0)), "a", "b", "c");
        var heard = new List<bool>();
        // One variable serves both calls, so the finally block removes exactly the delegate that
        // was added to the static bus.
        Action<bool> listen = heard.Add;
        EventDispatcher.Bus.AddEventListener("ON_Promotion_Ads_On", listen);
        try
        {
            w.Manager.LocalLoadJsonData();
            // Three entries and four calls: the fourth wraps round to A.
            var seen = Enumerable.Range(0, 4).Select(_ => w.Manager.GetIconAdsMessageItem()!.gameName).ToList();
            Assert.Equal(["A", "B", "C", "A"], seen);
            w.Manager.GetIconAdsMessageItem(); // B; the index is now 2
            w.Install("com.p.b", "com.p.c");
            // Only A is left, so index 2 lies past the end of the list and the cycle starts again
            // at 0.
            Assert.Equal("A", w.Manager.GetIconAdsMessageItem()!.gameName);
            w.Install("com.p.a", "com.p.b", "com.p.c");
            Assert.Null(w.Manager.GetIconAdsMessageItem());
            // Six calls found an entry (four, then B, then A) and sent true; the last had nothing
            // to offer and sent false.
            Assert.Equal([true, true, true, true, true, true, false], heard);
        }
        finally
        {
            EventDispatcher.Bus.RemoveEventListener("ON_Promotion_Ads_On", listen);
        }
    }

    /// <summary>
    /// "abc.png" becomes "abc" and finds the icon. "abc.jpeg" becomes "abc." and finds none, and
    /// "ab" is too short to cut, so both are queued for an update instead of being listed or
    /// throwing.
    /// </summary>
    [Fact]
    public void A_texture_name_loses_four_characters_to_find_its_icon()
    {
        using var w = WorldWith(PromoWorld.Catalogue(("Png", "abc.png", "com.p.png", 0), ("Jpeg", "abc.jpeg", "com.p.jpeg", 0), ("Short", "ab", "com.p.short", 0)), "abc");
        w.Manager.LocalLoadJsonData();
        Assert.Equal(["Png"], Names(w.Manager.CommonPromotionGameInfoList));
        Assert.Equal(["Jpeg", "Short"], Names(w.Manager.needUpdateCommonPromotionInfo));
        Assert.Contains("error: Image Not Load abc.jpeg", w.Lines);
    }

    [Fact]
    public void Duplicates_from_the_catalogue_both_show_but_adding_one_more_is_refused()
    {
        using var w = WorldWith(PromoWorld.Catalogue(("A", "a.png", "com.p.same", 0), ("A again", "a.png", "com.p.same", 0)), "a");
        w.Manager.LocalLoadJsonData();
        // Loading does not compare package ids; only AddCommonPromotionItem does.
        Assert.Equal(2, w.Manager.CommonPromotionGameInfoList.Count);
        w.Manager.AddCommonPromotionItem(new CommonPromotionGameInfo { commonGamePackageId = "com.p.same" });
        w.Manager.AddCommonPromotionItem(new CommonPromotionGameInfo { commonGamePackageId = "com.p.new" });
        Assert.Equal(3, w.Manager.CommonPromotionGameInfoList.Count);
        // The line gives the outcome and the count after the call: the refused item leaves 2, the
        // new one makes 3.
        Assert.Contains("False isAdd 2", w.Lines);
        Assert.Contains("True isAdd 3", w.Lines);
    }

    /// <summary>
    /// The first text lacks its closing brackets, so nothing is read although entry A is complete.
    /// In the second, B has no package: A stays and C is never reached. In the third, Z is queued
    /// for want of an icon, A is listed and the 7 ends the reading. The last two have an object or
    /// a bare array where the catalogue's list should be.
    /// </summary>
    [Theory]
    [InlineData("{\"AdContent\":[{\"GameName\":\"A\",\"GameTextureName\":\"a.png\",\"GamePackageId\":\"com.p.a\"}", 0, 0)]
    [InlineData("{\"AdContent\":[{\"GameName\":\"A\",\"GameTextureName\":\"a.png\",\"GamePackageId\":\"com.p.a\"},{\"GameName\":\"B\",\"GameTextureName\":\"b.png\"},{\"GameName\":\"C\",\"GameTextureName\":\"c.png\",\"GamePackageId\":\"com.p.c\"}]}", 1, 0)]
    [InlineData("{\"AdContent\":[{\"GameName\":\"Z\",\"GameTextureName\":\"z.png\",\"GamePackageId\":\"com.p.z\"},{\"GameName\":\"A\",\"GameTextureName\":\"a.png\",\"GamePackageId\":\"com.p.a\"},7]}", 1, 1)]
    [InlineData("{\"AdContent\":{}}", 0, 0)]
    [InlineData("[1,2]", 0, 0)]
    public void Broken_catalogues_leave_what_was_read_before_the_fault(string text, int listed, int queued)
    {
        using var w = WorldWith(text, "a");
        w.Manager.LocalLoadJsonData();
        Assert.Equal(listed, w.Manager.CommonPromotionGameInfoList.Count);
        Assert.Equal(queued, w.Manager.needUpdateCommonPromotionInfo.Count);
    }

    /// <summary>
    /// The game's own entry is skipped despite its weight of 9. A's weight is the text "3" and is
    /// taken as 3. B's 2.5 is refused and ends the reading, so C is left out although its weight of
    /// 1 is valid.
    /// </summary>
    [Fact]
    public void Highly_entries_take_their_weight_leave_out_the_game_and_stop_at_a_weight_that_is_no_number()
    {
        using var w = new PromoWorld();
        w.Resources.Texts["HighlyPromotionLocalJsons"] =
            "{\"AdContent\":[" +
            "{\"GameName\":\"Self\",\"GameTextureName\":\"a.png\",\"GamePackageId\":\"" + PromoWorld.Self + "\",\"DisplayWeight\":9}," +
            "{\"GameName\":\"A\",\"GameTextureName\":\"a.png\",\"GamePackageId\":\"com.p.a\",\"DisplayWeight\":\"3\"}," +
            "{\"GameName\":\"B\",\"GameTextureName\":\"a.png\",\"GamePackageId\":\"com.p.b\",\"DisplayWeight\":2.5}," +
            "{\"GameName\":\"C\",\"GameTextureName\":\"a.png\",\"GamePackageId\":\"com.p.c\",\"DisplayWeight\":1}]}";
        w.Resources.Textures["HighlyPromotionIcon/"] = [PromoWorld.Icon("a")];
        w.Manager.LocalLoadHighlyJsonData();
        var list = w.Manager.HighlyPromotionGameInfoList;
        Assert.Equal(["A"], list.Select(i => i.gameName));
        Assert.Equal(3, list[0].showWeight);
    }

    [Fact]
    public void Cached_icons_load_from_the_cache_folder_and_damaged_ones_drop_their_entry()
    {
        // No icons are supplied as resources, so a picture can only come from the cache folder.
        using var w = WorldWith(PromoWorld.Catalogue(("Good", "good.png", "com.p.good", 0), ("Bad", "bad.png", "com.p.bad", 0), ("None", "none.png", "com.p.none", 0)));
        var folder = Path.Combine(w.Data, "Cache", "Texture", "Common");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "good.png"), PngCodec.EncodeRgb(PromoWorld.Icon("good", 10)));
        // This file exists but can't be decoded. Its entry must vanish from both lists, unlike
        // None, which has no file at all and is queued.
        File.WriteAllBytes(Path.Combine(folder, "bad.png"), [137, 80, 78, 71, 1, 2, 3]);
        w.Manager.LocalLoadJsonData();
        var good = Assert.Single(w.Manager.CommonPromotionGameInfoList);
        Assert.Equal("Good", good.gameName);
        // The red value 10 shows that the picture came from the cached file, as Icon would
        // otherwise use 200.
        Assert.Equal(10, good.commonGameIconTexture!.Pixels[0]);
        Assert.Equal(["None"], Names(w.Manager.needUpdateCommonPromotionInfo));
    }

    [Fact]
    public void New_catalogue_text_replaces_the_cache_a_moment_later_and_text_that_is_no_catalogue_changes_nothing()
    {
        using var w = WorldWith(PromoWorld.Catalogue(("A", "a.png", "com.p.a", 0)), "a", "b");
        // Lets the first load write the cache file, which the rejected texts below must leave
        // alone.
        w.Run(0.1f);
        w.Manager.ApplyRemoteCommonMessages("");
        w.Manager.ApplyRemoteCommonMessages("{\"AdContent\": [oops");
        w.Manager.ApplyJsonData(false, "not json at all");
        // Longer than the delay before a replacement takes effect, so a wrongly accepted text
        // would show by now.
        w.Run(0.5f);
        Assert.Equal(["A"], Names(w.Manager.CommonPromotionGameInfoList));
        Assert.Contains("\"A\"", File.ReadAllText(w.CommonCacheFile));

        w.Manager.ApplyRemoteCommonMessages(PromoWorld.Catalogue(("B", "b.png", "com.p.b", 0), ("Čapí hnízdo", "b.png", "com.p.stork", 0)));
        w.Run(0.1f);
        // The old list must still stand after 0.1 seconds and the new one be there after 0.3 in
        // all; a changed delay has to stay between the two.
        Assert.Equal(["A"], Names(w.Manager.CommonPromotionGameInfoList));
        w.Run(0.2f);
        Assert.Equal(["B", "Čapí hnízdo"], Names(w.Manager.CommonPromotionGameInfoList));
    }
}
