using System.Globalization;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;

namespace Herdfield.StoreWriter;

/// <summary>
/// Writes to a profile and prints each value once its write has returned, so a test that kills it
/// knows which values were committed.
///   StoreWriter DIR gold             adds 1 to "gold" forever, printing each new total
///   StoreWriter DIR add KEY COUNT    adds 1 to KEY COUNT times and sets "KEY.last" each time, then prints "done"
///   StoreWriter DIR matches          ends match after match forever: adds 10 to "gold", sets "maxPet" and
///                                    "Nickname", asks for a backup each time, prints "gold maxPet" once on disk
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Herdfield.StoreWriter DIR gold | DIR add KEY COUNT | DIR matches");
            return 2;
        }

        var log = new Log(line => Console.Error.WriteLine(line));
        using var store = SqliteProfileStore.Open(args[0], log);
        if (!store.IsPersistent) return 3;

        switch (args[1])
        {
            case "gold":
                Console.Out.WriteLine("open " + store.GetInt("gold").ToString(CultureInfo.InvariantCulture));
                while (true)
                {
                    int gold = store.AddInt("gold", 1);
                    // A value counts as committed only once it is on disk.
                    if (!store.Flush(TimeSpan.FromSeconds(30))) return 4;
                    Console.Out.WriteLine(gold.ToString(CultureInfo.InvariantCulture));
                }
            case "matches":
                store.BackupInterval = TimeSpan.Zero;
                Console.Out.WriteLine("open " + store.GetInt("gold").ToString(CultureInfo.InvariantCulture));
                for (int match = store.GetInt("maxPet") + 1; ; match++)
                {
                    int gold = store.AddInt("gold", 10);
                    store.SetInt("maxPet", match);
                    store.SetString("Nickname", "Player" + match.ToString(CultureInfo.InvariantCulture));
                    store.BackUp();
                    if (!store.Flush(TimeSpan.FromSeconds(30))) return 4;
                    Console.Out.WriteLine(gold.ToString(CultureInfo.InvariantCulture) + " " + match.ToString(CultureInfo.InvariantCulture));
                }
            case "add" when args.Length == 4:
                string key = args[2];
                int count = int.Parse(args[3], CultureInfo.InvariantCulture);
                for (int i = 1; i <= count; i++)
                {
                    store.AddInt(key, 1);
                    store.SetInt(key + ".last", i);
                }
                if (!store.Flush(TimeSpan.FromSeconds(30))) return 4;
                Console.Out.WriteLine("done");
                return log.Recent.Count == 0 ? 0 : 1;
            default:
                Console.Error.WriteLine("unknown mode " + args[1]);
                return 2;
        }
    }
}
