namespace Herdfield.Game.Crowd;

/// <summary>
/// Gives a bot leader a nickname when it is created: two times in five a generic "Player" number,
/// otherwise a handle from the built-in list.
/// </summary>
public sealed class Names : Herdfield.Engine.Objects.Component
{
    /// <summary>The built-in handles, comma-separated; every entry counts as it stands, empty ones too.</summary>
    public const string List =
        "Dragonfly,Harvester,Bumblebee,Hunter,Shadow,Viper,Falcon,Blaze,Frosty,Thunder,Rocket," +
        "Tornado,Ghost,Ninja,Wolfie,Panther,Cobra,Raptor,Titan,Storm,Maverick,Comet,Bandit," +
        "Rebel,Spike,Turbo,Blitz,Hawk,Nomad,Jester,Phantom,Sniper,Pixel,Goblin,Kraken,Yeti," +
        "Mammoth,Bison,Badger,Otter,Moose,Beaver,Walrus,Pelican,Hedgehog,Gecko,Lynx,Husky,Grizzly," +
        "Stallion,Pony,Ducky,Piglet,Goose,Rooster,Chicky,Muffin,Pancake,Waffles,Noodle,Pickles," +
        "Biscuit,Cupcake,Nugget,Pretzel,Taco,Mango,Peaches,Cherry,Kiwi,Coconut,Pumpkin,Turnip," +
        "Radish,Carrot,Sprout,Clover,Thistle,Acorn,Pebble,Boulder,Cactus,Willow,Maple,Birch," +
        "Cedar,Aspen,Juniper,Sage,Ember,Cinder,Ash,Flint,Slate,Onyx,Jade,Ruby,Topaz,Amber,Cobalt," +
        "Crimson,Indigo,Scarlet,Violet,Azure,Neon,Laser,Zapper,Glitch,Byte,Vortex,Nova,Quasar," +
        "Orbit,Astro,Cosmo,Galaxy,Meteor,Zenith,Apex,Alpha,Omega,Delta,Sigma,Echo,Bravo,Tango," +
        "Zulu,Kilo,Jinx,Hex,Rogue,Outlaw,Ranger,Scout,Pilot,Captain,Admiral,Sarge,Chief,Boss," +
        "Champ,Ace,Rookie,Noob,Pro,Legend,Zero99,King,Duke,Baron,Wizard,Mage,Druid,Monk,Paladin," +
        "Knight,Squire,Archer,Gladiator,Samurai,Viking,Pirate,Corsair,Brawler,Crusher,Smasher," +
        "Basher,Dasher,Zoomer,Speedy,Sleepy,Grumpy,Sneaky,Lucky,Happy,Dizzy,Fuzzy,Snappy,Jumpy," +
        "Bouncy,Wiggles,Giggles,Sparky,Buzz,Fizz,Pop,Zippy,Whisper,Mystic,Oracle,Sphinx,Griffin," +
        "Hydra,Phoenix,Chimera,Basilisk,Wyvern,Golem,Troll,Ogre,Pixie,Sprite,Banshee,Wraith," +
        "Specter,Drifter,Wanderer,Voyager,Sailor,Farmer,Cowboy,Rancher,Shepherd,Herder,Milkman," +
        "Baker,Tinker,Glider,Skater,Surfer,Climber,Diver,Runner,Sprinter,Racer,Drummer,Rocker," +
        "DJ,Bard,Poet,Joker,Clown,Mime,xXSlayerXx,Wolf77,Cat_123,Zed2k,Mr.Moo,Lil_Oink,Big_Baa," +
        "Quackers,Sir_Hops,Ms.Fluffy,Boom42,Kid007,Max_09,Luna21,Rex88";

    private static string[]? _entries;

    /// <summary>The list split at every comma, made once for the whole run.</summary>
    public static string[] Entries => _entries ??= List.Split(',');

    protected override void OnCreated()
    {
        var leader = GetComponent<Controll>();
        if (leader == null) return;
        int r = Random.Range(0, 5);
        if (r < 2)
        {
            leader.names = "Player" + NumberText.Of(Random.Range(1131, 98340));
        }
        else
        {
            var entries = Entries;
            leader.names = entries[Random.Range(0, entries.Length)];
        }
    }

    // The component goes once the name is set; removing it at start keeps the object's creation pass intact.
    protected override void OnStart() => Runtime.RemoveComponent(this);
}
