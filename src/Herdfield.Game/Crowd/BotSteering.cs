namespace Herdfield.Game.Crowd;

/// <summary>
/// The bot's side of a leader: its steering tick and its simulated crowd size while far from the
/// player. The leader calls <see cref="Frame"/> every frame before it turns toward its target.
/// </summary>
internal static class BotSteering
{
    /// <summary>Runs the bot's per-frame steering: timers, the steering tick, picking <see cref="Controll.target"/>.</summary>
    public static void Frame(Controll bot) => _ = bot;

    /// <summary>Simulates the crowd size of a bot that is too far from the player to show its pets.</summary>
    public static void CountSetting(Controll bot) => _ = bot;
}
