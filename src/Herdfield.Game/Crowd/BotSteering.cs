using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Physics;

namespace Herdfield.Game.Crowd;

/// <summary>
/// The bot's side of a leader: its steering tick and its simulated crowd size while far from the
/// player. The leader calls <see cref="Frame"/> every frame before it turns toward its target.
/// </summary>
internal static class BotSteering
{
    private const float TickAfter = 0.7f;
    private const float EncounterDistance = 7.1f;
    private const float FarDistance = 26f;
    private const int TicksPerBed = 16;
    private const int Beds = 24;
    private const float VoiceCooldown = 7f;
    private const float ProbeLength = 2.5f;
    private const float SideProbeLength = 3.5f;
    private const float ProbeAngle = 45f;
    private const float TargetReach = 100f;

    private static readonly string[] BedNames = MakeNames("gradkaEmpty (", Beds, 0, ")");
    private static readonly string[] VoiceNames = MakeNames("voice", 11, 1, "");

    private static string[] MakeNames(string prefix, int count, int first, string suffix)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = prefix + (first + i).ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return names;
    }

    /// <summary>Runs the bot's per-frame steering: timers, the steering tick, picking <see cref="Controll.target"/>.</summary>
    public static void Frame(Controll bot)
    {
        float t = bot.Time.DeltaTime;
        bot.voiceTimer -= t;
        bot.timer2 += t;
        if (bot.timer2 <= TickAfter) return;
        bot.timer2 = bot.Random.Range(-0.3f, 0.11f);
        Tick(bot);
    }

    /// <summary>One steering decision: meet the player (flee or chase) or roam between garden beds, then dodge obstacles.</summary>
    public static void Tick(Controll bot)
    {
        var hero = bot.Hero;
        var heroLeader = hero != null && hero.Exists ? hero.GetComponent<Controll>() : null;
        var position = bot.Transform.Position;
        float d = heroLeader != null ? Vector3.Distance(position, hero!.Transform.Position) : 0f;

        if (heroLeader != null && d < EncounterDistance)
        {
            if (bot.voiceTimer < 0f)
            {
                CrowdView.Play(bot.Find(VoiceNames[bot.Random.Range(0, VoiceNames.Length)]));
                bot.voiceTimer = VoiceCooldown;
            }
            var heroPosition = hero!.Transform.Position;
            // Fleeing aims at a point out along the line away from the player, measured from the origin.
            bot.target = heroLeader.countPet > bot.countPet ? 5f * (position - heroPosition) : heroPosition;
            bot.gradkaCount = 0;
        }
        else
        {
            if (d > FarDistance) CountSetting(bot);
            if (bot.gradkaCount == 0)
            {
                var bed = bot.Find(BedNames[bot.Random.Range(0, Beds)]);
                if (bed != null) bot.target = bed.Transform.Position;
            }
            bot.gradkaCount++;
            if (bot.gradkaCount >= TicksPerBed) bot.gradkaCount = 0;
        }

        Probe(bot);
    }

    /// <summary>
    /// Looks 2.5 units ahead; on anything but pets, leaders and food, aims 45 degrees to a clear side,
    /// or further round when both sides are blocked. Only the target changes. The rays see triggers
    /// too: a boost is something to steer round, food (tagged so) is walked through.
    /// </summary>
    private static void Probe(Controll bot)
    {
        var physics = bot.Runtime.Physics;
        var origin = bot.Transform.Position;
        var facing = bot.Transform.Forward;
        facing.Y = 0f;
        if (facing.LengthSquared() < 1e-12f) return;
        facing = Vector3.Normalize(facing);

        if (!physics.Raycast(origin, facing, ProbeLength, out var hit)) return;
        var tag = hit.Collider.Object.Tag;
        if (tag == "Minion" || tag == "MainMinion" || tag == "Food") return;

        float c = bot.Random.Range(0, 2) == 0 ? ProbeAngle : -ProbeAngle;
        bool leftBlocked = physics.Raycast(origin, Turned(facing, c), SideProbeLength, out var h1);
        bool rightBlocked = physics.Raycast(origin, Turned(facing, -c), SideProbeLength, out var h2);

        float a;
        if (!leftBlocked) a = c;
        else if (!rightBlocked) a = -c;
        else
        {
            float s = h1.Distance <= h2.Distance ? c : -c;
            a = s;
            for (int m = 2; m <= 4; m++)
            {
                if (!physics.Raycast(origin, Turned(facing, m * s), ProbeLength, out _))
                {
                    a = m * s;
                    break;
                }
            }
        }
        bot.target = TargetReach * Turned(facing, a);
    }

    private static Vector3 Turned(Vector3 facing, float degrees) => Vector3.Transform(facing, MathX.Yaw(degrees));

    /// <summary>Simulates the crowd size of a bot that is too far from the player to show its pets.</summary>
    public static void CountSetting(Controll bot)
    {
        var hero = bot.Hero;
        var heroLeader = hero != null && hero.Exists ? hero.GetComponent<Controll>() : null;
        if (heroLeader == null) return;
        int p = heroLeader.countPet;
        int r = bot.Random.Range(-2, bot.countRank + 1);
        int n = bot.countPet;
        if (n >= 46 && n > p + 11)
        {
            n -= bot.Random.Range(1, 4);
        }
        else if (r == 0)
        {
            int lo = p < 240 ? (p / 20 + 1) / 4 : 3;
            int hi = p / 10 + 3;
            n += bot.Random.Range(lo, hi);
        }
        bot.countPet = n;
        bot.ShowCount();
    }
}
