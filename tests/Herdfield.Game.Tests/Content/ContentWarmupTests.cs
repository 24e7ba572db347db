using System.Collections.Concurrent;
using Herdfield.Game.Content;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Tests.Content;

public class ContentWarmupTests
{
    [Fact]
    public void Pictures_and_sounds_asked_for_on_many_threads_at_once_are_built_once_each()
    {
        // The warm-up's workers and the scene ask at the same time; each must get the one shared copy.
        ContentWarmup.Start();
        var sprites = new ConcurrentDictionary<string, ConcurrentBag<object>>();
        var sounds = new ConcurrentDictionary<string, ConcurrentBag<object>>();
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, k =>
        {
            // Each thread walks the names from a different place, so they meet on different ones.
            for (int i = 0; i < SpriteLibrary.Names.Length; i++)
            {
                var n = SpriteLibrary.Names[(i + k * 5) % SpriteLibrary.Names.Length];
                sprites.GetOrAdd(n, static _ => new ConcurrentBag<object>()).Add(SpriteLibrary.Get(n));
            }
            for (int i = 0; i < SoundBank.Names.Length; i++)
            {
                var n = SoundBank.Names[(i + k * 3) % SoundBank.Names.Length];
                sounds.GetOrAdd(n, static _ => new ConcurrentBag<object>()).Add(SoundLibrary.Get(n));
            }
        });
        foreach (var got in sprites.Values.Concat(sounds.Values))
        {
            var first = got.First();
            Assert.All(got, o => Assert.Same(first, o));
            Assert.Equal(8, got.Count);
        }
        // A name that is not there still fails the same way every time it is asked.
        Assert.Throws<ArgumentException>(() => SpriteLibrary.Get("icon_nothing"));
        Assert.Throws<ArgumentException>(() => SpriteLibrary.Get("icon_nothing"));
    }
}
