using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Crowd;

/// <summary>
/// A screen arrow pointing from the player's leader toward one bot leader, in that bot's colour; it
/// hides while the bot is close and goes with the bot.
/// </summary>
public sealed class ArrowGUI : Component
{
    private static readonly Vector3 Hidden = new(0f, 999f, 0f);

    public SceneObject? Hero;
    public SceneObject? Bot;
    public SceneObject? metka;
    public SceneObject? sprite;
    public float timer;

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
        CrowdView.SetSpriteColor(sprite, new Color(r, g, b, 0.82f));
        Bot?.SendMessage("SetColorPets", new Color(r, g, b, 0.7f));
    }

    protected override void OnFrame()
    {
        if (metka == null || !metka.Exists) return;
        bool botThere = Bot != null && Bot.Exists;
        if (!botThere) Remove(Root.Object);
        else metka.Transform.LookAt(Bot!.Transform.Position);

        Transform.LocalRotation = MathX.Euler(0f, 0f, -metka.Transform.EulerAngles.Y);

        timer += Time.DeltaTime;
        if (timer > 2.2f && botThere && Hero != null && Hero.Exists)
        {
            bool near = Vector3.Distance(Hero.Transform.Position, Bot!.Transform.Position) < 6.5f;
            Root.LocalPosition = near ? Hidden : Vector3.Zero;
        }
    }
}
