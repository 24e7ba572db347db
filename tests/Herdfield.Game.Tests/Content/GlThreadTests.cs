using Herdfield.Engine.Raylib;

namespace Herdfield.Game.Tests.Content;

/// <summary>When the window turns Mesa's threaded GL front end on or off before its context is made.</summary>
public class GlThreadTests
{
    [Theory]
    // Software rendering gets it unless told otherwise; a GPU is left to the driver.
    [InlineData(null, null, true, "true")]
    [InlineData(null, null, false, null)]
    [InlineData(null, "", true, "true")]
    // The command line decides on any machine.
    [InlineData(false, null, true, "false")]
    [InlineData(true, null, false, "true")]
    // A value the player exported wins over both.
    [InlineData(null, "false", true, null)]
    [InlineData(true, "false", true, null)]
    [InlineData(false, "true", true, null)]
    public void The_players_variable_wins_then_the_command_line_then_software_rendering(bool? asked, string? player, bool software, string? expected)
    {
        Assert.Equal(expected, GlThread.Choose(asked, player, software));
    }
}
