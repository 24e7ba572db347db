/*
 * Turns a flat arrow by the yaw of metka, a marker that rides on the player's leader and looks at
 * the bot. Bot has to be set before OnStart, which takes the colour, the bot's Controll and the
 * camera as parent just once. Each frame then aims metka, rolls the arrow to match, refreshes the
 * tag and, after a first delay, shows or hides the whole root by distance.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Crowd;

/// <summary>
/// A screen arrow pointing from the player's leader toward one bot leader, in that bot's colour; it
/// hides while the bot is close and goes with the bot.
/// </summary>
public sealed class ArrowGUI : Component
{
    /// <summary>
    /// Moving the root far up in camera space, not switching it off, keeps OnFrame running so the
    /// arrow can come back.
    /// </summary>
    private static readonly Vector3 Hidden = new(0f, 999f, 0f);

    public SceneObject? Hero;
    public SceneObject? Bot;
    public SceneObject? metka;
    public SceneObject? sprite;
    public float timer;

    /// <summary>The bot's name and crowd size under the arrow.</summary>
    public SceneObject? tag;
    public TextMesh? nameText;
    public TextMesh? countText;

    private Controll? _leader;
    private int _shownCount = int.MinValue;

    private Transform Root => Transform.Parent ?? Transform;

    protected override void OnStart()
    {
        timer = Random.Range(-0.99f, 1.12f);
        Hero = Find("Hero");
        if (metka != null && Hero != null)
        {
            metka.Transform.Position = Hero.Transform.Position;
            metka.Transform.SetParent(Hero.Transform);
        }
        var cam = CrowdView.MainCamera(Runtime);
        if (cam != null)
        {
            var root = Root;
            root.Position = cam.Transform.Position;
            root.SetParent(cam.Transform);
            root.LocalRotation = Quaternion.Identity;
        }

        float r = Random.Range(0.01f, 0.79f);
        float g = Random.Range(0.01f, 0.79f);
        float b = Random.Range(0.01f, 0.79f);
        var colour = new Color(r, g, b);
        // The colour-blind palette gives each bot a colour of its own that stays apart from the others.
        if (Runtime.Settings.ColourBlind && Bot != null && int.TryParse(Bot.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
            colour = Desktop.ColourBlindPalette.Crowd(index - 1);
        CrowdView.SetSpriteColor(sprite, new Color(colour.R, colour.G, colour.B, 0.82f));
        // SetColorPets adds 1 to this alpha for colorPlayer, which becomes 1.7, but tints the
        // leader's sprites with 0.7 as sent.
        Bot?.SendMessage("SetColorPets", new Color(colour.R, colour.G, colour.B, 0.7f));
        _leader = Bot?.GetComponent<Controll>();
    }

    private void ShowTag()
    {
        // Root does not share the arrow's roll, so copying its rotation keeps the text level while
        // the arrow turns.
        if (tag != null) tag.Transform.Rotation = Root.Rotation;
        if (_leader == null) return;
        if (nameText != null && !ReferenceEquals(nameText.Text, _leader.names)) nameText.Text = _leader.names;
        if (countText != null && _leader.countPet != _shownCount)
        {
            _shownCount = _leader.countPet;
            countText.Text = NumberText.Of(_shownCount);
        }
    }

    protected override void OnFrame()
    {
        if (metka == null || !metka.Exists) return;
        bool botThere = Bot != null && Bot.Exists;
        if (!botThere) Remove(Root.Object);
        else metka.Transform.LookAt(Bot!.Transform.Position);

        // Yaw becomes roll with the sign flipped: a bot at yaw 90 rolls the arrow to -90.
        Transform.LocalRotation = MathX.Euler(0f, 0f, -metka.Transform.EulerAngles.Y);
        ShowTag();

        timer += Time.DeltaTime;
        // The timer is not reset, so after a random wait of about 1.1 to 3.2 seconds this runs
        // every frame.
        if (timer > 2.2f && botThere && Hero != null && Hero.Exists)
        {
            bool near = Vector3.Distance(Hero.Transform.Position, Bot!.Transform.Position) < 6.5f;
            Root.LocalPosition = near ? Hidden : Vector3.Zero;
        }
    }
}
