/*
 * Drives one arena fighter from its start to its capture and back into the pool. StartSettings
 * prepares a life, then OnFrame counts down the protection and hands over to PlayerFrame or
 * BotFrame, which both move through MovePlayer and attack through Throw. The flags doHook and
 * onceHook carry a throw from the wish to the hook's return, and EndHook clears them for the next
 * one. OnTriggerEnter handles a catch by an enemy hook and arranges the comeback. Renew then wipes
 * the fighter for reuse, so StartSettings must run again before it can throw.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Hook;

/// <summary>
/// A fighter of the hook arena, the player's or a bot's: runs, aims and throws its hook, stays
/// uncatchable for its first 1.5 s, and reports its capture when an enemy hook touches it.
/// </summary>
public sealed class HookControll : Component, ITriggerHandler
{
    public const float Protection = 1.5f;
    /// <summary>
    /// Degrees the player's aim can swing to either side of straight ahead.
    /// </summary>
    public const float AimLimit = 20f;
    private static readonly string[] HookNames = ["team0", "team1", "team2"];

    public bool Bot;
    public int team = 1;
    public SceneObject? skinModel;
    public SceneObject? Hook;
    public float hookSpeed = 40f;
    public float speed = 12f;
    public float hookAimSpeed = 1.5f;
    public SceneObject? nameText;
    /// <summary>
    /// True from the wish to throw until EndHook; while it is set the aim neither turns nor follows
    /// the fighter.
    /// </summary>
    public bool doHook;
    public int num;
    public string names = "";
    public SceneObject? HookCur;
    public SceneObject? HookAim;
    public RigidBody? rb;
    public Animator? animator;
    /// <summary>
    /// Set once the hook has really left, so the repeated Throw calls made while doHook stays true
    /// launch only one.
    /// </summary>
    public bool onceHook;
    public HookGameManager? GM;
    public float hookAngle;
    public float botRotate;
    public SceneObject[] pivots = [];
    public float timerMove;
    public float timerHook;
    public SceneObject? targeMove;
    public float tagTimer;
    public bool isDoWaitForBot;
    public bool isStartBotTimer;
    public bool isBotDoRun = true;
    public float waitTimer;

    /// <summary>The hook dragging this fighter away, while it does; dropped when the fighter is used again.</summary>
    internal OnHook? CaughtBy { get; set; }

    /// <summary>The name a hook head of that team carries; fighters of the team let it pass.</summary>
    public static string HookName(int team) =>
        team >= 0 && team < HookNames.Length ? HookNames[team] : "team" + team.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Bot, team and names must be set before this call, because they choose the aim, the pivots,
    /// the look and the label text.
    /// </summary>
    public void StartSettings()
    {
        rb = GetComponent<RigidBody>();
        animator = skinModel?.GetComponent<Animator>();
        GM = Find("GameManager")?.GetComponent<HookGameManager>();

        if (!Bot)
        {
            // The aim is taken without a parent, so it does not move with the fighter by itself;
            // MovePlayer carries it along.
            HookAim = GM?.HookAim != null ? HookPools.Take(Runtime, GM.HookAim, Transform) : null;
            if (rb != null) rb.Mass = 100f;
            botRotate = 1f;
        }
        else
        {
            HookAim = HookPools.Take(Runtime, HookPools.Of(Runtime).FakeAim, Transform);
            pivots = TeamPivots();
            timerHook = Random.Range(1.7f, 5.2f);
            // Team 1 draws again with a later start, so its bots never open before 2.5 s while
            // other bots may throw from 1.7 s.
            if (team == 1) timerHook = Random.Range(2.5f, 5.2f);
        }

        GetComponent<HookTeamLook>()?.Apply(team);
        var label = nameText?.GetComponent<textName>();
        label?.StartText(Object);
        if (nameText != null)
        {
            var t = nameText.Transform;
            for (int i = 0; i < t.ChildCount; i++) CrowdView.SetText(t.GetChild(i).Object, names);
        }
    }

    // The manager holds both sides' pivots as the scene search returned them; a fighter without one searches itself.
    private SceneObject[] TeamPivots()
    {
        // The manager's array is shared by the bots of a side, so treat pivots as read-only. An
        // empty array or another team number falls through to the tag search, for example "Pivot1"
        // for team 1.
        var manager = HookSceneManager.instance;
        if (manager != null && manager.Exists && team == 1 && manager.pivots1.Length > 0) return manager.pivots1;
        if (manager != null && manager.Exists && team == 2 && manager.pivots2.Length > 0) return manager.pivots2;
        return Runtime.FindAllWithTag("Pivot" + team.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        tagTimer += dt;
        // Until the tag becomes "Player", OnTriggerEnter ignores hooks, and that is the whole
        // protection. Dropping the timer to -9999 keeps the tag from being set again each frame;
        // it would take over two and a half hours to climb back.
        if (tagTimer > Protection)
        {
            Object.Tag = "Player";
            tagTimer = -9999f;
        }

        if (!Bot) PlayerFrame(dt);
        else BotFrame(dt);
    }

    private void PlayerFrame(float dt)
    {
        var input = Runtime.Input;
        float h = input.GetAxis("Horizontal");
        float v = input.GetAxis("Vertical");
        // The keys and the gamepad drive the same axes as the stick, and count as a held thumb while pressed.
        bool held = input.PointerHeld || input.DeviceAxis("Horizontal") != 0f || input.DeviceAxis("Vertical") != 0f;
        // A held pointer with both axes at zero does not count as movement, so the fighter keeps
        // its heading instead of turning to yaw 0.
        if (held && (h != 0f || v != 0f))
        {
            MovePlayer(new Vector2(h * 100f, v * 100f));
            animator?.SetBool(Animator.Run, true);
            if (!doHook)
            {
                // The angle closes a share of the remaining gap each frame, so it slows near the
                // limit: from 0 with dt 0.02 and the default aim speed 1.5 it gains 20 * 0.03 =
                // 0.6 degrees. With h at zero the angle stays where it was.
                if (h > 0f) hookAngle = MathF.Min(AimLimit, MathX.Lerp(hookAngle, AimLimit, dt * hookAimSpeed));
                else if (h < 0f) hookAngle = MathF.Max(-AimLimit, MathX.Lerp(hookAngle, -AimLimit, dt * hookAimSpeed));
                if (HookAim != null)
                {
                    float yaw = MathX.LerpAngle(HookAim.Transform.Yaw, hookAngle, dt * 10f * botRotate);
                    HookAim.Transform.Rotation = MathX.Yaw(yaw);
                }
            }
        }

        // Letting go of the pointer throws. doHook then stays true, so Throw is called every frame
        // and its onceHook check turns the later calls away.
        if (input.PointerUp || input.ActionDown(InputAction.Throw)) doHook = true;
        if (doHook) Throw();
    }

    private void BotFrame(float dt)
    {
        timerMove -= dt;
        timerHook -= dt;
        // A new pivot is drawn when the time runs out or the bot has arrived, so a bot changes
        // course even on the way.
        if (timerMove < 0f)
        {
            if (pivots.Length > 0) targeMove = pivots[Random.Range(0, pivots.Length)];
            timerMove = Random.Range(0.3f, 4.2f);
        }

        // Runs once per throw, on the frame after it, as isDoWaitForBot stays set until EndHook.
        // About seven times in ten the bot stands still for 0.12 to 1 s; otherwise it runs on
        // while its hook is out.
        if (doHook && !isDoWaitForBot)
        {
            isDoWaitForBot = true;
            int a = Random.Range(1, 100);
            if (a > 30)
            {
                isStartBotTimer = true;
                waitTimer = Random.Range(0.12f, 1f);
                isBotDoRun = false;
            }
        }

        if (isStartBotTimer)
        {
            waitTimer -= dt;
            if (waitTimer < 0f)
            {
                isStartBotTimer = false;
                isBotDoRun = true;
            }
        }

        var pos = Transform.Position;
        if (isBotDoRun && targeMove != null)
        {
            var target = targeMove.Transform.Position;
            MovePlayer(new Vector2((target.X - pos.X) * 100f, (target.Z - pos.Z) * 100f));
        }
        animator?.SetBool(Animator.Run, true);
        // A negative timer makes the next frame draw another pivot, so the bot does not circle the
        // one it has reached.
        if (targeMove != null && Vector3.Distance(Transform.Position, targeMove.Transform.Position) < 2f) timerMove = -1f;

        if (timerHook < 0f)
        {
            // Yaw 0 looks along +Z, so team 1 throws within about 20 degrees of +Z and the others
            // within about 20 degrees of -Z.
            float yaw = team == 1 ? Random.Range(-20, 20) : Random.Range(160, 200);
            if (HookAim != null) HookAim.Transform.Rotation = MathX.Yaw(yaw);
            doHook = true;
            // Parks the timer while the hook is out; EndHook sets the real wait for the next
            // throw.
            timerHook = 999f;
            Throw();
        }
        else if (doHook) Throw();
    }

    private void Throw()
    {
        // Without an animator or a hook template nothing is launched and onceHook stays false, so
        // the call is tried again next frame while doHook holds.
        if (animator == null || onceHook || Hook == null) return;
        onceHook = true;
        // Read before the aim is reset below, since both the hook and the body take this rotation.
        var aim = HookAim != null ? HookAim.Transform.Rotation : Transform.Rotation;
        HookCur = CopyPool.Of(Runtime).Take(Hook, Transform.Position, aim);
        var hook = HookCur.GetComponent<OnHook>();
        if (hook != null)
        {
            hook.speed = hookSpeed;
            hook.StartHook(team);
            hook.Player = Object;
        }
        Transform.Rotation = aim;
        // The arms go up while the hook is out.
        animator.SetBool(Animator.Hook, true);
        hookAngle = 0f;
        if (HookAim != null)
        {
            var t = HookAim.Transform;
            t.Rotation = Quaternion.Identity;
            // Hides the aim far below the floor. MovePlayer copies the whole position, height
            // included, so the aim returns with the first move after EndHook.
            t.Position += new Vector3(0f, -999f, 0f);
        }
        if (!Bot) HookCur.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>
    /// Only the direction of the move counts: the fighter runs at full speed for any input, so
    /// callers must not call it to stand still.
    /// </summary>
    public void MovePlayer(Vector2 move)
    {
        // Shrinks both parts together, so neither exceeds 1 and the direction survives: (30, 40)
        // becomes (1, 1.33), then (0.75, 1).
        if (MathF.Abs(move.X) > 1f) move *= MathF.Abs(1f / move.X);
        if (MathF.Abs(move.Y) > 1f) move *= MathF.Abs(1f / move.Y);
        // X comes first in Atan2 because yaw is measured from +Z; the factor turns radians into
        // degrees. (0.75, 1) gives about 37 degrees.
        float target = MathF.Atan2(move.X, move.Y) * 57.29578f;
        var t = Transform;
        float yaw = MathX.LerpAngle(t.Yaw, target, Time.DeltaTime * 10f);
        t.Rotation = MathX.Yaw(yaw);
        // Steps along the new facing, not straight at the target, so a sharp change of course is
        // run as a curve.
        t.Position += t.Forward * (speed * Time.DeltaTime);
        if (HookAim != null && !doHook) HookAim.Transform.Position = t.Position;
    }

    /// <summary>
    /// Closes a throw: clears the flags of both player and bot, gives the hook back and draws the
    /// bot's next wait.
    /// </summary>
    public void EndHook()
    {
        doHook = false;
        onceHook = false;
        isDoWaitForBot = false;
        isStartBotTimer = false;
        isBotDoRun = true;
        // The hook goes back to the scene's pool for the next throw of anyone.
        if (HookCur != null) CopyPool.Of(Runtime).Release(HookCur);
        // The pool may hand this hook to another fighter, so the reference must not outlive the
        // release.
        HookCur = null;
        animator?.SetBool(Animator.Run, false);
        animator?.SetBool(Animator.Hook, false);
        timerHook = Random.Range(1.3f, 6.2f);
        var effect = GM?.Effect(0);
        if (effect != null) CopyPool.Of(Runtime).Take(effect, Transform.Position + new Vector3(0f, 4f, -2f), Transform.Rotation);
    }

    /// <summary>
    /// A caught fighter taken back for a later respawn: every field, its body, collider, tag, model
    /// pose and name label go back to how a fresh copy of <paramref name="fresh"/>'s template has
    /// them, with the controls off until a respawn hands it out.
    /// </summary>
    internal void Renew(HookControll fresh)
    {
        // The hook that caught it lets go, so it never drags or scores a fighter in its next life.
        if (CaughtBy != null && CaughtBy.Hooked == Object) CaughtBy.Hooked = null;
        CaughtBy = null;

        Bot = fresh.Bot;
        team = fresh.team;
        Hook = fresh.Hook;
        hookSpeed = fresh.hookSpeed;
        speed = fresh.speed;
        hookAimSpeed = fresh.hookAimSpeed;
        doHook = fresh.doHook;
        num = fresh.num;
        names = fresh.names;
        // The aim and the hook went back to the pool at the catch; someone else may hold them now.
        HookCur = null;
        HookAim = null;
        // These references belong to the life that ended; StartSettings looks them up again.
        rb = null;
        animator = null;
        onceHook = fresh.onceHook;
        GM = null;
        hookAngle = fresh.hookAngle;
        botRotate = fresh.botRotate;
        pivots = fresh.pivots;
        timerMove = fresh.timerMove;
        timerHook = fresh.timerHook;
        targeMove = null;
        tagTimer = fresh.tagTimer;
        isDoWaitForBot = fresh.isDoWaitForBot;
        isStartBotTimer = fresh.isStartBotTimer;
        isBotDoRun = fresh.isBotDoRun;
        waitTimer = fresh.waitTimer;
        Enabled = false;

        // Tag and tagTimer have to go back together: a used fighter may still be tagged "Player"
        // with its timer near -9999, which would leave it without protection.
        Object.Tag = fresh.Object.Tag;
        var body = GetComponent<RigidBody>();
        var freshBody = fresh.GetComponent<RigidBody>();
        if (body != null && freshBody != null)
        {
            body.Mass = freshBody.Mass;
            body.IsKinematic = freshBody.IsKinematic;
            body.FreezeHeight = freshBody.FreezeHeight;
            body.FreezeRotation = freshBody.FreezeRotation;
            body.UseGravity = freshBody.UseGravity;
            body.Velocity = freshBody.Velocity;
            body.Enabled = freshBody.Enabled;
        }
        var sphere = GetComponent<SphereCollider>();
        var freshSphere = fresh.GetComponent<SphereCollider>();
        if (sphere != null && freshSphere != null)
        {
            sphere.Radius = freshSphere.Radius;
            sphere.Center = freshSphere.Center;
            sphere.IsTrigger = freshSphere.IsTrigger;
            sphere.Enabled = freshSphere.Enabled;
        }
        skinModel?.GetComponent<Animator>()?.ResetPose();
        // nameText itself is kept, because fresh.nameText is the template's own label and serves
        // only as a source of values.
        RenewLabel(fresh.nameText);
    }

    // The label left the fighter to follow it unturned; it comes home and stays put until the next start.
    private void RenewLabel(SceneObject? freshLabel)
    {
        if (nameText == null || freshLabel == null) return;
        var label = nameText.GetComponent<textName>();
        if (label != null)
        {
            label.Player = null;
            label.go = false;
        }
        var t = nameText.Transform;
        var from = freshLabel.Transform;
        // The parent comes first, since the local values set next are measured from it.
        if (t.Parent != Transform) t.SetParent(Transform, keepWorld: false);
        t.SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
        t.LocalScale = from.LocalScale;
        for (int i = 0; i < t.ChildCount && i < from.ChildCount; i++)
        {
            var text = t.GetChild(i).Object.GetComponent<TextMesh>();
            var freshText = from.GetChild(i).Object.GetComponent<TextMesh>();
            if (text == null || freshText == null) continue;
            text.Text = freshText.Text;
            text.Colour = freshText.Colour;
        }
    }

    public void SetScore() => Find("SceneManager")?.GetComponent<HookSceneManager>()?.SetNewScore(num);

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        // The tag is the gate for the protection time; the name check below lets hooks of the
        // fighter's own team pass.
        if (Object.Tag != "Player") return;
        var head = other.Object;
        if (head.Tag != "Hook" || head.Name == HookName(team)) return;

        head.GetComponent<AudioSource>()?.Play();
        var t = Transform;
        // Index 0 is brought back through the respawn panel and the manager's 3 s timer, the
        // others through a marker that calls RespawnPlayer.
        if (num != 0)
        {
            if (GM?.DeathPlayerPoint != null)
            {
                var marker = CopyPool.Of(Runtime).Take(GM.DeathPlayerPoint, t.Position, t.Rotation);
                var point = marker.GetComponent<DeathPlayerPoint>();
                // A pooled marker only resets its timer when renewed, so num must be written each
                // time or it could revive an earlier fighter.
                if (point != null) point.num = num;
            }
        }
        else
        {
            var panel = Find("textRespawn")?.GetComponent<textRespawn>();
            if (panel != null) panel.show = true;
            var manager = Find("SceneManager")?.GetComponent<HookSceneManager>();
            if (manager != null) manager.timerResp = 3f;
        }

        head.Transform.Parent?.Object.GetComponent<OnHook>()?.HookCatch(Object);
        var own = HookCur != null && HookCur.Exists ? HookCur.GetComponent<OnHook>() : null;
        // The owner check matters because hooks are pooled: this one may already be flying for
        // someone else.
        if (own != null && own.Player == Object) own.ClearHook();
        if (HookAim != null) CopyPool.Of(Runtime).Release(HookAim);
        var caught = GM?.Effect(1);
        // The burst is made a child so it is dragged along; HookPools.Retire returns it to the
        // pool before the fighter itself goes.
        if (caught != null) CopyPool.Of(Runtime).Take(caught, t.Position + new Vector3(0f, 1f, 0f), t.Rotation, t);
    }
}
