/*
 * Saves the game's pictures and sounds to a pack on disk and checks what comes back from it. Each
 * test works in its own temporary folder: Save writes the pack there, the test may damage, rename
 * or block it, and Read and TryLoad must then report no pack instead of throwing. A later Save has
 * to put a good pack back.
 */
using Herdfield.Game.Content;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Tests.Content;

public sealed class ContentCacheTests : IDisposable
{
    /// <summary>
    /// Only named here, not created: xUnit makes a new instance for each test case, so cases never
    /// share a folder, and Save has to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "herdfield-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private string PackPath => Path.Combine(_folder, ContentCache.PackName);

    [Fact]
    public void A_saved_pack_reads_back_every_picture_and_sound_exactly_as_made()
    {
        ContentCache.Save(_folder);
        var pack = ContentCache.Read(_folder);
        Assert.NotNull(pack);

        // Compared as sequences, so the pack must hold the names in the library's own order as
        // well as all of them.
        Assert.Equal(SpriteLibrary.Names, pack.Value.Sprites.Select(s => s.Name));
        foreach (var read in pack.Value.Sprites)
        {
            var made = SpriteLibrary.Get(read.Name);
            Assert.Equal((made.Texture.Width, made.Texture.Height, made.Texture.Name, made.Texture.Smooth), (read.Texture.Width, read.Texture.Height, read.Texture.Name, read.Texture.Smooth));
            Assert.Equal((made.Rect, made.Border, made.Pivot, made.PixelsPerUnit), (read.Rect, read.Border, read.Pivot, read.PixelsPerUnit));
            Assert.True(made.Texture.Pixels.AsSpan().SequenceEqual(read.Texture.Pixels), read.Name);
        }
        Assert.Equal(SoundBank.Names, pack.Value.Clips.Select(c => c.Name));
        foreach (var read in pack.Value.Clips)
        {
            var made = SoundLibrary.Get(read.Name);
            Assert.Equal((made.SampleRate, made.Loop), (read.SampleRate, read.Loop));
            Assert.True(made.Samples.AsSpan().SequenceEqual(read.Samples), read.Name);
        }
    }

    /// <summary>
    /// Two cases change a byte at a fixed offset, 4 or 20, so a change to the start of the pack's
    /// format can move what they hit.
    /// </summary>
    [Theory]
    [InlineData("flip a pixel")]
    [InlineData("flip the checksum")]
    [InlineData("cut short")]
    [InlineData("another layout")]
    [InlineData("empty")]
    public void A_pack_that_does_not_check_out_is_never_used_and_the_next_save_replaces_it(string damage)
    {
        ContentCache.Save(_folder);
        var bytes = File.ReadAllBytes(PackPath);
        switch (damage)
        {
            case "flip a pixel": bytes[bytes.Length / 2] ^= 0x40; break;
            case "flip the checksum": bytes[20] ^= 0x01; break;
            case "cut short": bytes = bytes[..(bytes.Length - 100)]; break;
            case "another layout": bytes[4] ^= 0x7F; break;
            case "empty": bytes = []; break;
        }
        File.WriteAllBytes(PackPath, bytes);

        Assert.Null(ContentCache.Read(_folder));
        Assert.False(ContentCache.TryLoad(_folder));

        // The damaged file still has the right name, so Save must not take its mere presence as a
        // reason to skip writing.
        ContentCache.Save(_folder);
        Assert.NotNull(ContentCache.Read(_folder));
    }

    [Fact]
    public void Another_builds_pack_is_not_read_and_a_save_removes_it_and_stale_temporary_files_but_not_a_young_one()
    {
        ContentCache.Save(_folder);
        string other = Path.Combine(_folder, "content-000000000000000000000000.pack");
        // The bytes stay good and only the name differs, so a null from Read shows that it goes by
        // the name.
        File.Move(PackPath, other);
        Assert.Null(ContentCache.Read(_folder));
        string stale = Path.Combine(_folder, ContentCache.PackName + ".left.tmp");
        string young = Path.Combine(_folder, ContentCache.PackName + ".writing.tmp");
        File.WriteAllText(stale, "cut short");
        File.WriteAllText(young, "being written");
        // Set from the young file's own time, which leaves the two exactly an hour apart. Save
        // must tell them apart by age, since a recent temporary file may belong to a write still
        // going on.
        File.SetLastWriteTimeUtc(stale, File.GetLastWriteTimeUtc(young) - TimeSpan.FromHours(1));

        ContentCache.Save(_folder);
        // The pack's name is the start of the young file's name, so ordinal order puts the pack
        // first.
        Assert.Equal([ContentCache.PackName, Path.GetFileName(young)], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_game_to_make_its_content()
    {
        // A file where the folder should be: nothing can be created under it.
        Directory.CreateDirectory(_folder);
        string blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "not a folder");
        // Save must swallow the failure: an exception here would fail the test.
        ContentCache.Save(blocked);
        Assert.Null(ContentCache.Read(blocked));
        Assert.False(ContentCache.TryLoad(blocked));
    }
}
