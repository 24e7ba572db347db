using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;

namespace Herdfield.Game.Crowd;

/// <summary>
/// A farmer guarding the field. It rests at home until it is seen, then chases the player's leader;
/// 5 s after it leaves the view it goes home. Any pet or leader it bumps into is caught, shield or not.
/// </summary>
public sealed class Farmer : Component, IContactHandler
{
    private const float WalkSpeed = 1.3f;
    private const float HomeAfter = 5f;
    private static readonly Vector3 BurstLift = new(0f, 0.5f, 0f);

    public float timer;
    public SceneObject? Hero;
    public Vector3 startPos;
    /// <summary>Turning speed factor: 10 x this many degrees per second.</summary>
    public float speedRotate;
    /// <summary>Comes into view without snapping toward the player or shouting.</summary>
    public bool notTurnAtk;
    public bool noActive;

    // Resting farmers keep getting visibility and contact calls; only the chase itself stops.
    private bool _chasing;

    /// <summary>True while the farmer is out chasing.</summary>
    public bool Chasing => _chasing;

    protected override void OnCreated()
    {
        if (speedRotate == 0f) speedRotate = 8f;
        Hero = Find("Hero");
        timer = -1f;
        startPos = Transform.Position;
        _chasing = false;
    }

    protected override void OnBecameVisible()
    {
        _chasing = true;
        if (!notTurnAtk)
        {
            if (Hero != null && Hero.Exists) Transform.LookAt(Hero.Transform.Position, flat: true);
            CrowdView.Play(Object);
        }
        timer = 9999f;
        noActive = false;
    }

    protected override void OnBecameHidden()
    {
        if (noActive) return;
        timer = HomeAfter;
        noActive = true;
    }

    protected override void OnFrame()
    {
        if (!_chasing) return;
        float t = Time.DeltaTime;
        timer -= t;
        if (timer < 0f)
        {
            Transform.Position = startPos;
            _chasing = false;
        }
        if (Hero != null && Hero.Exists) TurnToward(Hero.Transform.Position, t);
        Transform.Position += Transform.Forward * (WalkSpeed * t);
    }

    /// <summary>The leaders' turning rule: at most frame time x speed x 10 degrees toward the point.</summary>
    private void TurnToward(Vector3 point, float dt)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-12f) return;
        var goal = MathX.LookRotation(d, Vector3.UnitY);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, goal, dt * speedRotate * 10f);
    }

    void IContactHandler.OnContactEnter(in Contact contact)
    {
        var other = contact.Other;
        if (other.Tag == "Minion")
        {
            ParticlesBase.Burst(Find("_MainSystem"), other.Transform.Position + BurstLift);
            var pet = other.GetComponent<Minion>();
            if (pet == null) return;
            pet.minusPet();
            pet.DestroyMinion();
        }
        else if (other.Tag == "MainMinion" && !other.RemovalPending)
        {
            // A leader caught twice in one frame (two contacts, or a rival absorbing it too) ends the match once.
            ParticlesBase.Burst(Find("_MainSystem"), other.Transform.Position + BurstLift);
            if (contact.OtherCollider.Name == "Hero") Find("_MainSystem")?.SendMessage("GameFinished");
            if (other.Name == "Hero")
            {
                CrowdView.Play(Find("DefeatSound"));
                CrowdView.Stop(Find("Music"));
                CrowdView.Stop(Find("EndLevel"));
            }
            Remove(other);
        }
    }
}
