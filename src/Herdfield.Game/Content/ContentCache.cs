using System.Numerics;
using System.Security.Cryptography;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Content;

/// <summary>
/// The painted pictures and the synthesised sounds, kept on disk between runs so that a later start
/// reads them instead of making them again. There is one pack per build of the game: its name holds
/// a hash of the game's and the engine's code, and it carries a SHA-256 of its own bytes, so a pack
/// of another build, one cut short or one damaged is never used; it is made again and replaced.
/// </summary>
public static class ContentCache
{
    /// <summary>The cache's folder under the data folder's Cache/.</summary>
    public const string FolderName = "Content";

    // Bumped when the layout below changes; a pack of another layout has another name.
    private const int Layout = 1;

    // Far above what the game makes (about 5 MB), far below what would hurt to read.
    private const int MaxPackBytes = 64 << 20;
    private const int MaxSide = 4096;
    private const int MaxSamples = 16 << 20;

    private static readonly byte[] Magic = "HFCP"u8.ToArray();
    private static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(10);
    private static readonly Lazy<string> Key = new(MakeKey);

    /// <summary>The pack's file name for this build of the game.</summary>
    public static string PackName => "content-" + Key.Value + ".pack";

    /// <summary>
    /// Hands every picture and sound of a matching pack in <paramref name="folder"/> to the
    /// libraries; false (and nothing handed) when there is no such pack or it does not check out.
    /// </summary>
    public static bool TryLoad(string folder)
    {
        var pack = Read(folder);
        if (pack == null) return false;
        foreach (var s in pack.Value.Sprites) SpriteLibrary.Offer(s.Name, s);
        foreach (var c in pack.Value.Clips) SoundLibrary.Offer(c.Name, c);
        return true;
    }

    /// <summary>
    /// Writes this build's pack from the libraries (making what they have not made yet) through a
    /// temporary file renamed over it, and removes the packs of other builds. A folder that can't be
    /// written is left as it is: the next start makes the content again.
    /// </summary>
    public static void Save(string folder)
    {
        byte[] payload = Payload();
        var header = new MemoryStream();
        using (var w = new BinaryWriter(header, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Layout);
            w.Write(payload.Length);
            w.Write(SHA256.HashData(payload));
        }
        string path = Path.Combine(folder, PackName);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                header.WriteTo(file);
                file.Write(payload);
            }
            File.Move(temp, path, overwrite: true);
            // Packs of other builds go, and so do temporary files a run ended before renaming; a
            // young one (beside the pack just written, by the disk's clock) may be another copy of
            // the game writing right now.
            var now = File.GetLastWriteTimeUtc(path);
            foreach (var old in Directory.EnumerateFiles(folder, "content-*"))
            {
                bool temporary = old.EndsWith(".tmp", StringComparison.Ordinal);
                if (temporary ? now - File.GetLastWriteTimeUtc(old) > StaleTemporary : Path.GetFileName(old) != PackName)
                    File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    internal readonly record struct Pack(List<Sprite> Sprites, List<AudioClip> Clips);

    /// <summary>The pack's pictures and sounds when it is there, whole, of this build and holds every name; else null.</summary>
    internal static Pack? Read(string folder)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(Path.Combine(folder, PackName));
            if (!info.Exists || info.Length > MaxPackBytes) return null;
            bytes = File.ReadAllBytes(info.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        const int headerBytes = 4 + 4 + 4 + 32;
        if (bytes.Length < headerBytes || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) return null;
        if (BitConverter.ToInt32(bytes, 4) != Layout) return null;
        int length = BitConverter.ToInt32(bytes, 8);
        if (length < 0 || length != bytes.Length - headerBytes) return null;
        var payload = bytes.AsSpan(headerBytes);
        if (!SHA256.HashData(payload).AsSpan().SequenceEqual(bytes.AsSpan(12, 32))) return null;
        try
        {
            return Decode(bytes, headerBytes);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    private static Pack? Decode(byte[] bytes, int start)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, start, bytes.Length - start, writable: false));
        var sprites = new List<Sprite>();
        int spriteCount = r.ReadInt32();
        if (spriteCount != SpriteLibrary.Names.Length) return null;
        for (int i = 0; i < spriteCount; i++)
        {
            string name = r.ReadString();
            string textureName = r.ReadString();
            int w = r.ReadInt32(), h = r.ReadInt32();
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return null;
            bool smooth = r.ReadBoolean();
            var border = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            float perUnit = r.ReadSingle();
            var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
            var rect = new RectangleF(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var texture = new Texture(w, h, textureName) { Smooth = smooth };
            if (r.Read(texture.Pixels, 0, texture.Pixels.Length) != texture.Pixels.Length) return null;
            sprites.Add(new Sprite(texture, rect, name) { Border = border, PixelsPerUnit = perUnit, Pivot = pivot });
        }
        var clips = new List<AudioClip>();
        int clipCount = r.ReadInt32();
        if (clipCount != SoundBank.Names.Length) return null;
        for (int i = 0; i < clipCount; i++)
        {
            string name = r.ReadString();
            int rate = r.ReadInt32();
            bool loop = r.ReadBoolean();
            int n = r.ReadInt32();
            if (rate <= 0 || n < 0 || n > MaxSamples) return null;
            var samples = new float[n];
            var raw = System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan());
            if (r.Read(raw) != raw.Length) return null;
            clips.Add(new AudioClip(name, samples, rate, loop));
        }
        // Exactly the names the game has, each once: anything else is a pack of something else.
        if (!SameNames(sprites.Select(s => s.Name), SpriteLibrary.Names) || !SameNames(clips.Select(c => c.Name), SoundBank.Names)) return null;
        return r.BaseStream.Position == r.BaseStream.Length ? new Pack(sprites, clips) : null;
    }

    private static bool SameNames(IEnumerable<string> got, string[] expected) =>
        new HashSet<string>(got, StringComparer.Ordinal).SetEquals(expected) && got.Count() == expected.Length;

    private static byte[] Payload()
    {
        var stream = new MemoryStream(6 << 20);
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(SpriteLibrary.Names.Length);
        foreach (var name in SpriteLibrary.Names)
        {
            var s = SpriteLibrary.Get(name);
            var t = s.Texture;
            w.Write(s.Name);
            w.Write(t.Name);
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Smooth);
            w.Write(s.Border.X); w.Write(s.Border.Y); w.Write(s.Border.Z); w.Write(s.Border.W);
            w.Write(s.PixelsPerUnit);
            w.Write(s.Pivot.X); w.Write(s.Pivot.Y);
            w.Write(s.Rect.X); w.Write(s.Rect.Y); w.Write(s.Rect.Width); w.Write(s.Rect.Height);
            w.Write(t.Pixels);
        }
        w.Write(SoundBank.Names.Length);
        foreach (var name in SoundBank.Names)
        {
            var c = SoundLibrary.Get(name);
            w.Write(c.Name);
            w.Write(c.SampleRate);
            w.Write(c.Loop);
            w.Write(c.Samples.Length);
            w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Samples.AsSpan()));
        }
        w.Flush();
        return stream.ToArray();
    }

    // The code that paints and synthesises is the game's and the engine's: a build of either makes a new key.
    private static string MakeKey()
    {
        var ids = new byte[36];
        typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids);
        typeof(Texture).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids.AsSpan(16));
        BitConverter.TryWriteBytes(ids.AsSpan(32), Layout);
        return Convert.ToHexStringLower(SHA256.HashData(ids).AsSpan(0, 12));
    }
}
