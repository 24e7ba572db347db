using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Hook;

/// <summary>
/// The hook match's template holder on "GameManager": what the manager and the fighters copy, the
/// sound switch, and the restart and menu buttons.
/// </summary>
public sealed class HookGameManager : Component
{
    /// <summary>The holder of the running hook match; null outside one.</summary>
    public static HookGameManager? instance;

    public SceneObject? HookAim;
    public SceneObject? Crown;
    public SceneObject? DeathPlayerPoint;
    public SceneObject? playerCircle;
    public SceneObject[] Effects = [];
    public SceneObject[] Skins = [];

    protected override void OnStart()
    {
        instance = this;
        AudioMixer.Of(Runtime).MasterVolume = Runtime.Profile.GetInt(ProfileKeys.TargetSound, ProfileKeys.TargetSoundUnset);
    }

    protected override void OnRemoved()
    {
        if (instance == this) instance = null;
    }

    public void ButtonRestart() => Runtime.LoadScene("scene67");

    public void ButtonMenu() => Runtime.LoadScene("menu");

    /// <summary>Effect template <paramref name="index"/>, or null when the scene has none there.</summary>
    internal SceneObject? Effect(int index) => index >= 0 && index < Effects.Length ? Effects[index] : null;
}
