using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>
/// A bot leader's level of detail and its screen arrow. Far from the player the bot hides its pets and
/// drops its leader tag; close again, it shows them. The two distances differ so that a bot near the
/// boundary does not flicker.
/// </summary>
public sealed class Bot : Component
{
    private const float SleepDistance = 26f;
    private const float WakeDistance = 24f;
    private const float FirstCheck = 2.3f;

    public float timer;
    public SceneObject? Hero;
    /// <summary>The arrow marker template placed for this bot.</summary>
    public SceneObject? Arrow;
    public bool activ;
    public SceneObject? mmMain;

    private Controll? _leader;
    private string? _containerName;

    protected override void OnStart()
    {
        _leader = GetComponent<Controll>();
        // Made now, so that the first sleep in mid-match builds no string.
        _containerName = Object.Name + "Main";
        Hero = Find("Hero");
        timer = Random.Range(-0.74f, 1.43f);
        if (Arrow == null) return;
        var arrow = Copy(Arrow, Transform.Position, Arrow.Transform.Rotation);
        var root = arrow.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var gui = root.GetChild(i).Object.GetComponent<ArrowGUI>();
            if (gui != null) gui.Bot = Object;
        }
    }

    protected override void OnFrame()
    {
        if (Hero == null || !Hero.Exists) return;
        timer += Time.DeltaTime;
        if (timer <= FirstCheck) return;

        float d = Vector3.Distance(Transform.Position, Hero.Transform.Position);
        if (d > SleepDistance)
        {
            if (activ) Sleep();
        }
        else if (d < WakeDistance && !activ)
        {
            Object.Tag = "MainMinion";
            _leader?.StartCreateMinion();
            activ = true;
        }
    }

    private void Sleep()
    {
        _containerName ??= Object.Name + "Main";
        mmMain = Runtime.FindIncludingInactive(_containerName);
        if (mmMain != null)
        {
            var pets = mmMain.Transform;
            for (int i = 0; i < pets.ChildCount; i++) pets.GetChild(i).Object.SetActive(false);
        }
        Object.Tag = "Untagged";
        activ = false;
    }
}
