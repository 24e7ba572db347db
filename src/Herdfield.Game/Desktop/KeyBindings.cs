using Herdfield.Engine.Input;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Desktop;

/// <summary>Puts the keys of the settings on the input, where both matches read them.</summary>
public static class KeyBindings
{
    private static readonly InputAction[] ActionOf =
        [InputAction.Up, InputAction.Down, InputAction.Left, InputAction.Right, InputAction.Throw, InputAction.Pause];

    /// <summary>A key the settings may hold: any of the input's keys but none.</summary>
    public static bool IsKeyName(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: false, out var k) && k != Key.None && Enum.IsDefined(k) && !char.IsDigit(name[0]);

    public static void Apply(GameRuntime runtime)
    {
        var settings = runtime.Settings;
        var input = runtime.Input;
        for (int i = 0; i < PlayerSettings.Actions.Length; i++)
        {
            var name = settings.KeyFor(PlayerSettings.Actions[i]);
            if (IsKeyName(name)) input.Bind(ActionOf[i], Enum.Parse<Key>(name));
        }
    }
}
