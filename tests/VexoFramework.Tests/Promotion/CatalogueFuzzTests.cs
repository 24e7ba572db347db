/*
 * Feeds the catalogue loader 1200 generated files, from valid ones with hostile names to random
 * bytes, and checks that it neither throws nor follows a name out of the icon cache. Each round
 * overwrites the cached catalogue, reloads it through the manager and inspects the listed entries.
 * Bait pictures lie in the folders above the cache, and a snapshot of the tree taken before the
 * loop must equal one taken after it.
 */
using System.Text;
using VexoFramework.Utilities;

namespace VexoFramework.Tests.Promotion;

public class CatalogueFuzzTests
{
    /// <summary>
    /// The last name, "a.png", is the one that matches the supplied icon; without it no entry could
    /// be listed and the checks inside the loop would have nothing to test.
    /// </summary>
    private static readonly string[] HostileNames =
    [
        "../x.png", "../../x.png", "../../../x.png", "..\\x.png", "/etc/passwd", "sub/x.png", "..", ".", "",
        "x.png\0.txt", "C:\\x.png", new string('a', 300) + ".png", "~/x.png", "%2e%2e%2fx.png", "x.png\n", "a.png",
    ];

    private static readonly string[] HostilePackages =
    [
        "com.p.a", "com.p.a; rm -rf ~", "$(touch pwned)", "com..p", ".com.p", "com.p.", "com p a", "com.p.a\n",
        "com.p.\"a\"", "market://x", "", "a", "com.p.ü", new string('z', 500),
    ];

    [Fact]
    public void A_thousand_generated_catalogues_give_partial_lists_and_never_touch_files_outside_the_cache()
    {
        using var w = new PromoWorld();
        w.Resources.Textures["CommonPromotionIcon/"] = [PromoWorld.Icon("a")];
        w.Run(0.1f);
        // Pictures a hostile name could reach if it were followed out of the cache folder.
        var png = PngCodec.EncodeRgb(PromoWorld.Icon("bait"));
        // Seen from Cache/Texture/Common, "../x.png" leads to Texture, "../../x.png" to Cache and
        // "../../../x.png" to the data folder, so each of these names has a real picture to find.
        foreach (var dir in new[] { w.Root, w.Data, Path.Combine(w.Data, "Cache"), Path.Combine(w.Data, "Cache", "Texture") })
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "x.png"), png);
        }
        Directory.CreateDirectory(Path.Combine(w.Data, "Cache", "Texture", "Common"));
        // JsonData is left out because the loop itself rewrites the catalogue there.
        var outside = Snapshot(w.Root, exceptUnder: Path.Combine(w.Data, "Cache", "JsonData"));

        // The fixed seed repeats the same sequence, so a case number in a failure message can be
        // reproduced.
        var random = new Random(1234);
        for (int i = 0; i < 1200; i++)
        {
            byte[] bytes = Generate(random, i);
            File.WriteAllBytes(w.CommonCacheFile, bytes);
            // The loader has to cope with the damage itself: an exception here ends the test.
            w.Manager.LocalLoadJsonData();
            foreach (var info in w.Manager.CommonPromotionGameInfoList)
            {
                Assert.NotNull(info.commonGameIconTexture);
                Assert.True(SafeFileName.IsPlain(info.textureName), $"case {i}: '{info.textureName}' got an icon");
                Assert.NotEqual("bait", info.commonGameIconTexture!.Name);
            }
        }
        Assert.Equal(outside, Snapshot(w.Root, exceptUnder: Path.Combine(w.Data, "Cache", "JsonData")));
        // These two lines prove that hostile names and unreadable texts really reached the loader,
        // so the test can't pass by reading nothing.
        Assert.Contains(w.Lines, l => l.StartsWith("error: refused icon file name: ", StringComparison.Ordinal));
        Assert.Contains(w.Lines, l => l.StartsWith("error: the promotion catalogue is not JSON", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records each path with its length, or -1 for a folder, so an added, removed or resized file
    /// changes the list. Sorting is needed because enumeration promises no order.
    /// </summary>
    private static List<string> Snapshot(string root, string exceptUnder) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(exceptUnder, StringComparison.Ordinal))
            .Select(p => p + ":" + (File.Exists(p) ? new FileInfo(p).Length : -1))
            .Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// The case number picks one of eight kinds of input, 150 of each over the whole run. Adding or
    /// removing a random draw shifts the cases that follow.
    /// </summary>
    private static byte[] Generate(Random r, int i)
    {
        switch (i % 8)
        {
            case 0:
                return Encoding.UTF8.GetBytes(Valid(r, r.Next(1, 12)));
            case 1:
                var whole = Valid(r, r.Next(1, 8));
                // The end is exclusive, so at least the closing brace is lost; a draw of zero
                // gives an empty file.
                return Encoding.UTF8.GetBytes(whole[..r.Next(0, whole.Length)]);
            case 2:
                return Encoding.UTF8.GetBytes(WrongTypes(r));
            case 3:
                // Within this kind, i % 40 == 3 holds for every fifth case (3, 43, 83), which
                // gives 30 catalogues of 20000 entries.
                return Encoding.UTF8.GetBytes(i % 40 == 3 ? Valid(r, 20000) : Valid(r, r.Next(100, 400)));
            case 4:
                int depth = r.Next(50, 5000);
                // Nesting of 50 to 4999 levels would exhaust the stack of a reader that recurses
                // without a limit.
                return Encoding.UTF8.GetBytes("{\"AdContent\":" + new string('[', depth) + new string(']', depth) + "}");
            case 5:
                var noise = new byte[r.Next(1, 600)];
                r.NextBytes(noise);
                return noise;
            case 6:
                var text = Encoding.UTF8.GetBytes(Valid(r, 5));
                // Bytes from 0x80 up, dropped at random places, break the UTF-8 encoding rather
                // than just the JSON.
                for (int k = 0; k < 6; k++) text[r.Next(text.Length)] = (byte)r.Next(0x80, 0x100);
                return text;
            default:
                // Either all entries lose the package key or none does, as one draw decides for
                // the whole text.
                return Encoding.UTF8.GetBytes(Valid(r, r.Next(1, 6)).Replace("\"GamePackageId\"", r.Next(2) == 0 ? "\"GamePackage\"" : "\"GamePackageId\""));
        }
    }

    private static string Valid(Random r, int count)
    {
        var sb = new StringBuilder("{\"AdContent\":[");
        for (int k = 0; k < count; k++)
        {
            if (k > 0) sb.Append(',');
            string tex = HostileNames[r.Next(HostileNames.Length)];
            string pkg = HostilePackages[r.Next(HostilePackages.Length)];
            // The serializer escapes quotes, line ends and null characters, so the text stays
            // valid JSON and the hostile value arrives intact.
            sb.Append("{\"GameName\":").Append(System.Text.Json.JsonSerializer.Serialize("Game " + k + " ✿"))
              .Append(",\"GameTextureName\":").Append(System.Text.Json.JsonSerializer.Serialize(tex))
              .Append(",\"GamePackageId\":").Append(System.Text.Json.JsonSerializer.Serialize(pkg))
              .Append(",\"DisplayWeight\":").Append(r.Next(-5, 10)).Append('}');
        }
        return sb.Append("]}").ToString();
    }

    private static string WrongTypes(Random r)
    {
        string[] values = ["1", "true", "null", "[]", "{}", "\"a.png\"", "-0.5e9", "[\"a.png\"]", "{\"x\":{\"y\":[1]}}"];
        string V() => values[r.Next(values.Length)];
        // The wrong value takes the place of the list, of the three fields, of the whole document
        // or of two entries. Each V() draws anew, so the fields of one entry can differ in type.
        return r.Next(4) switch
        {
            0 => "{\"AdContent\":" + V() + "}",
            1 => "{\"AdContent\":[{\"GameName\":" + V() + ",\"GameTextureName\":" + V() + ",\"GamePackageId\":" + V() + "}]}",
            2 => V(),
            _ => "{\"AdContent\":[" + V() + "," + V() + "]}",
        };
    }
}
