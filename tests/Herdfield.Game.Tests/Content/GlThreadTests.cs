using Herdfield.Engine.Raylib;

namespace Herdfield.Game.Tests.Content;

/// <summary>When the window turns Mesa's threaded GL front end on or off before its context is made.</summary>
public class GlThreadTests
{
    [Theory]
    // Not asked: the driver's own default.
    [InlineData(null, null, null)]
    [InlineData(null, "", null)]
    [InlineData(false, null, "false")]
    [InlineData(true, "", "true")]
    // A value the player exported wins over the command line.
    [InlineData(null, "false", null)]
    [InlineData(true, "false", null)]
    [InlineData(false, "true", null)]
    public void The_players_variable_wins_over_the_command_line(bool? asked, string? player, string? expected)
    {
        Assert.Equal(expected, GlThread.Choose(asked, player));
    }
}
