/*
 * Holds the pool of bot names as one constant and turns it into an array on first use, so the
 * splitting is done once and later reads get the same array.
 */
namespace Herdfield.Game.Hook;

/// <summary>
/// The handles bots of the hook arena go by: one comma-separated string, split as it is, so the
/// entry with a leading blank keeps it.
/// </summary>
public static class HookNicknames
{
    /// <summary>
    /// The comma is the only separator, so no name can contain one. Each line but the last must end
    /// with a comma, or two names run together: "Wolf" and "Panther" would become "WolfPanther". A
    /// comma after the final name would add an empty entry, because the split keeps empty parts.
    /// </summary>
    public const string List =
        " Reaper,Dragon,Viper,Falcon,Blaze,Player2041,Frost,Thunder,Rocket,Tornado,Ghost,Ninja,Wolf," +
        "Panther,Player3317,Cobra,Raptor,Titan,Storm,Maverick,Comet,Bandit,Rebel,Player4592,Spike,Turbo," +
        "Blitz,Hawk,Nomad,Jester,Phantom,Sniper,Player5120,Pixel,Goblin,Kraken,Yeti,Mammoth,Bison,Badger," +
        "Otter,Player6683,Moose,Beaver,Walrus,Pelican,Gecko,Lynx,Husky,Grizzly,Player7719,Stallion,Goose," +
        "Rooster,Muffin,Pancake,Waffles,Noodle,Pickles,Player8034,Biscuit,Cupcake,Nugget,Pretzel,Taco," +
        "Mango,Peaches,Cherry,Player9265,Kiwi,Coconut,Turnip,Radish,Sprout,Clover,Thistle,Acorn," +
        "Player10482,Pebble,Boulder,Cactus,Willow,Maple,Birch,Cedar,Aspen,Player11907,Juniper,Sage,Ember," +
        "Cinder,Flint,Slate,Onyx,Jade,Player12650,Ruby,Topaz,Amber,Cobalt,Crimson,Indigo,Scarlet,Violet," +
        "Player14238,Azure,Neon,Laser,Zapper,Glitch,Byte,Vortex,Nova,Player15811,Quasar,Orbit,Astro," +
        "Cosmo,Galaxy,Meteor,Zenith,Apex,Player17349,Alpha,Omega,Delta,Sigma,Echo,Bravo,Tango,Zulu," +
        "Player19102,Kilo,Jinx,Hex,Rogue,Outlaw,Ranger,Scout,Pilot,Player21776,Captain,Admiral,Sarge," +
        "Chief,Boss,Champ,Ace,Rookie,Player24390,Noob,Legend,Zero99,King,Duke,Baron,Wizard,Mage," +
        "Player27615,Druid,Monk,Paladin,Knight,Squire,Archer,Gladiator,Samurai,Player31048,Viking,Pirate," +
        "Corsair,Brawler,Crusher,Smasher,Basher,Dasher,Player35522,Zoomer,Speedy,Sleepy,Grumpy,Sneaky," +
        "Lucky,Happy,Dizzy,Player40917,Fuzzy,Snappy,Jumpy,Bouncy,Wiggles,Giggles,Sparky,Buzz,Player46283," +
        "Fizz,Zippy,Whisper,Mystic,Oracle,Sphinx,Griffin,Hydra,Player52710,Phoenix,Chimera,Basilisk," +
        "Wyvern,Golem,Troll,Ogre,Pixie,Player61194,Banshee,Wraith,Specter,Drifter,Wanderer,Voyager," +
        "Sailor,Cowboy,Player77305,Rancher,Shepherd,Herder,HookMaster,GrabAndGo,xXSlayerXx,NoScope360," +
        "ChainGang,Catcher,Reel_King,FishingPro,LuckyHook,ThunderStriker7,Sir_Yanks,Bolt,Медведь," +
        "Волчонок,Лиса,Đại_Bàng,Çelik";
    /// <summary>
    /// Null until Entries is first read. The array is handed out itself, not a copy, so a caller
    /// that sorts or changes it does so for all later readers; entry 0 is " Reaper", blank
    /// included.
    /// </summary>
    private static string[]? _entries;

    /// <summary>The list split on ",", nothing trimmed.</summary>
    public static string[] Entries => _entries ??= List.Split(',');
}
