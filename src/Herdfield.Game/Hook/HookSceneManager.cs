/*
 * Keeps the match state in parallel arrays indexed by fighter number, where 0 is the player, and
 * drives it from frame calls. OnStart sizes the arrays, looks up the scene objects and spawns the
 * fighters; after that OnFrame moves the crown, runs the match clock and runs the player's respawn
 * countdown. Scores come in through SetNewScore, which also picks the crown leader. RespawnPlayer
 * puts a pooled fighter back into its slot, and Forget empties that slot when the object leaves
 * for the pool. When the clock runs out, LevelFinished reads the crown leader to settle place and
 * gold.
 */
using System.Globalization;
using System.Numerics;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.UI;
using Herdfield.Game.Crowd;
using Herdfield.Game.Services;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Hook;

/// <summary>
/// Runs one hook match on "SceneManager": spawns both teams, counts the clock down, keeps every
/// fighter's score, moves the crown onto the leader, respawns the player after a countdown and bots
/// on request, and at the end shows the place and pays the gold.
/// </summary>
public sealed class HookSceneManager : Component
{
    /// <summary>
    /// The z at which a respawned fighter of team 1 stands; the pivots only supply its x then,
    /// while the first spawn uses the whole pivot position.
    /// </summary>
    public const float RespawnDepth1 = -18f;
    public const float RespawnDepth2 = 40f;
    /// <summary>
    /// Where the crown waits while no living fighter wears it.
    /// </summary>
    private static readonly Vector3 CrownAway = new(0f, 999f, 0f);

    /// <summary>The manager of the running hook match; null outside one.</summary>
    public static HookSceneManager? instance;

    /// <summary>
    /// Seconds left; the frame after it reaches zero or less ends the match.
    /// </summary>
    public float gameTimer = 90f;
    public int totalPlayers = 10;
    /// <summary>
    /// This array and the four below share one index, the fighter number also stored in the
    /// fighter's num. OnStart replaces them together, so their lengths must stay equal.
    /// </summary>
    public string[] names = [];
    public SceneObject?[] players = [];
    public int[] scores = [];
    public int[] skin = [];
    public int[] team = [];
    public HookGameManager? GM;
    public SceneObject[] pivots1 = [];
    public SceneObject[] pivots2 = [];
    public bool finished;
    public SceneObject? Crown;
    /// <summary>
    /// Index of the leader, -1 until somebody scores. It outlives the leader's object:
    /// CrownLeaderObj is cleared when the fighter goes to the pool, and this index lets OnFrame
    /// find the respawned one.
    /// </summary>
    public int CrownLeader = -1;
    public SceneObject? CrownLeaderObj;
    public SceneObject? t_bestScore;
    public SceneObject? t_yourScore;
    public SceneObject? t_timer;
    public SceneObject? circleResp;
    public SceneObject? t_respawn;
    public SceneObject? finishLevelUI;
    public SceneObject? t_place;
    public SceneObject? t_gold;
    /// <summary>
    /// Seconds until the player respawns. Anything at or below -100 means no countdown is running,
    /// and -999 is the idle value.
    /// </summary>
    public float timerResp = -999f;
    public AudioClip? clip_Success;
    public AudioClip? clip_failed;
    public AudioSource? selfAudioSource;
    /// <summary>
    /// Gold paid for the finished match, kept so that DoubleReward can pay the same sum again.
    /// </summary>
    public int gld = 1;
    public SceneObject? videoAds;

    // What the clock and the countdown last showed, so their texts change only when the number does.
    private int _shownClock = int.MinValue;
    /// <summary>
    /// The minimum value stands for "nothing shown yet", so the first number of a countdown is
    /// always written.
    /// </summary>
    private int _shownResp = int.MinValue;
    private HookCameraMovement? _camera;
    // Fighters made ahead, parked once their models have started (after two frames).
    private List<(SceneObject Copy, SceneObject Template)>? _warming;
    private int _warmFrames;

    protected override void OnCreated() => instance = this;

    protected override void OnStart()
    {
        selfAudioSource = GetComponent<AudioSource>();
        timerResp = -999f;
        Time.TimeScale = 1f;

        // A negative count would make the array allocations throw; it is treated as zero, which
        // gives empty tables.
        int n = Math.Max(0, totalPlayers);
        skin = new int[n];
        team = new int[n];
        scores = new int[n];
        players = new SceneObject?[n];
        names = new string[n];

        GM = Find("GameManager")?.GetComponent<HookGameManager>();
        // The field names double as scene object names, so renaming one of these fields changes
        // which object is looked up.
        t_bestScore = Find(nameof(t_bestScore));
        t_yourScore = Find(nameof(t_yourScore));
        t_timer = Find(nameof(t_timer));
        circleResp = Find(nameof(circleResp));
        t_respawn = Find(nameof(t_respawn));
        finishLevelUI = Find(nameof(finishLevelUI));
        t_place = Find(nameof(t_place));
        t_gold = Find(nameof(t_gold));
        _camera = Runtime.FindComponent<HookCameraMovement>();
        NumberText.Prepare();

        if (GM?.Crown != null) Crown = Copy(GM.Crown, CrownAway, Transform.Rotation);
        CrownLeader = -1;

        pivots1 = Runtime.FindAllWithTag("Pivot1");
        pivots2 = Runtime.FindAllWithTag("Pivot2");
        if (pivots1.Length == 0 || pivots2.Length == 0)
            Runtime.Log.Error("hook match: the scene has no \"Pivot1\" or no \"Pivot2\" object; fighters of that side stand at the manager");
        // Without templates the slots in players stay null, but the component keeps running: the
        // clock still counts down and LevelFinished still pays.
        if (GM == null || GM.Skins.Length == 0)
        {
            Runtime.Log.Error("hook match: no fighter templates on \"GameManager\"; nobody is spawned");
            ShowBanner();
            return;
        }

        // The lower half of the indices is team 1 and the rest team 2. With 10 fighters that is 0
        // to 4 and 5 to 9; an odd total gives team 2 the extra one.
        for (int i = 0; i < n; i++)
        {
            string nick = GenerateNickname();
            SceneObject fighter;
            if (i < n / 2)
            {
                team[i] = 1;
                var at = PivotPosition(pivots1, firstHalf: true);
                // The player does not go through SetSide, so the Bot and team values of the copied
                // template are left alone here.
                if (i == 0)
                {
                    int s = Runtime.Profile.GetInt(ProfileKeys.CurSkin);
                    // A skin the arena does not have (a list that shrank, a bad save) wears the first one.
                    if (s < 0 || s >= GM.Skins.Length) s = 0;
                    skin[i] = s;
                    fighter = Copy(GM.Skins[s], at, Transform.Rotation);
                    if (_camera != null) _camera.hero = fighter;
                    nick = Runtime.Profile.GetString(ProfileKeys.Nickname);
                    AttachCircle(fighter);
                }
                else
                {
                    skin[i] = Random.Range(0, GM.Skins.Length);
                    fighter = Copy(GM.Skins[skin[i]], at, Transform.Rotation);
                    SetSide(fighter, 1);
                }
            }
            else
            {
                team[i] = 2;
                skin[i] = Random.Range(0, GM.Skins.Length);
                fighter = Copy(GM.Skins[skin[i]], PivotPosition(pivots2, firstHalf: false), Transform.Rotation);
                SetSide(fighter, 2);
            }
            var hc = fighter.GetComponent<HookControll>();
            if (hc != null)
            {
                // Number, name and side have to be set before StartSettings, which uses the side
                // to paint the fighter's team look.
                hc.num = i;
                hc.names = nick;
                hc.StartSettings();
            }
            players[i] = fighter;
            names[i] = nick;
        }
        // The returned copies are held until OnFrame parks them.
        _warming = HookPools.Prepare(Runtime, this, GM, GM.Skins[0].GetComponent<HookControll>()?.Hook);
        ShowBanner();
    }

    private static void ShowBanner()
    {
        if (AdIronSourcesManager.instance != null) AdIronSourcesManager.instance.ShowBanner();
    }

    protected override void OnDisabled()
    {
        if (AdIronSourcesManager.instance != null) AdIronSourcesManager.instance.HideBanner();
    }

    protected override void OnRemoved()
    {
        // A newer manager may already have taken the field, and removing the old one must not
        // clear it.
        if (instance == this) instance = null;
    }

    private static void SetSide(SceneObject fighter, int side)
    {
        var hc = fighter.GetComponent<HookControll>();
        if (hc == null) return;
        hc.Bot = true;
        hc.team = side;
    }

    private void AttachCircle(SceneObject fighter)
    {
        if (GM?.playerCircle == null) return;
        var t = fighter.Transform;
        HookPools.Take(Runtime, GM.playerCircle, t, t);
    }

    /// <summary>A pivot drawn from the first or the second half of the list; the manager's own spot when there is none.</summary>
    private Vector3 PivotPosition(SceneObject[] list, bool firstHalf)
    {
        if (list.Length == 0) return Transform.Position;
        // The upper bound of the draw is exclusive. Five pivots give a half of 2, so the first
        // half draws 0 or 1 and the second half 2 to 4.
        int half = list.Length / 2;
        int i = firstHalf ? Random.Range(0, half) : Random.Range(half, list.Length);
        return list[i].Transform.Position;
    }

    public string GenerateNickname()
    {
        // Four draws in five take a listed name; the fifth makes a "Player" name with a number.
        if (Random.Range(0, 5) != 0)
        {
            var list = HookNicknames.Entries;
            return list[Random.Range(0, list.Length)];
        }
        return "Player" + Random.Range(1131, 98340).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_warming != null && ++_warmFrames >= 2)
        {
            HookPools.Park(Runtime, _warming);
            _warming = null;
        }

        if (CrownLeaderObj != null && CrownLeaderObj.Exists)
        {
            if (Crown != null) Crown.Transform.Position = CrownLeaderObj.Transform.Position;
        }
        else
        {
            if (Crown != null) Crown.Transform.Position = CrownAway;
            // The leader's slot may have been refilled by a respawn. Taking the new object here
            // brings the crown back onto it from the next frame.
            if (CrownLeader >= 0 && CrownLeader < players.Length && players[CrownLeader] is { Exists: true } back)
                CrownLeaderObj = back;
        }

        // Setting finished before the call keeps the reward from being paid again on later frames,
        // as the clock stays at or below zero.
        if (gameTimer <= 0f && !finished)
        {
            CrowdView.SetText(t_timer, "0");
            _shownClock = 0;
            finished = true;
            LevelFinished();
        }
        else if (gameTimer > 0f)
        {
            gameTimer -= dt;
            // The cast drops the fraction, so 89.98 shows 89 and the last second shows 0.
            int whole = (int)gameTimer;
            if (whole != _shownClock)
            {
                _shownClock = whole;
                CrowdView.SetText(t_timer, NumberText.Of(whole));
            }
        }

        if (timerResp > -100f)
        {
            timerResp -= dt;
            if (timerResp <= 0f && timerResp > -100f)
            {
                timerResp = -999f;
                _shownResp = int.MinValue;
                RespawnPlayer(0);
            }
            else
            {
                // The ring fills as time runs out: 0 at 3 s, 0.5 at 1.5 s and 1 at zero. The
                // divisor has to match the length set in RespawnTimer.
                SetFill(circleResp, 1f - timerResp / 3f);
                // Adding one rounds the seconds up, so 2.98 shows 3 and 0.4 shows 1, and a running
                // countdown does not show 0.
                int shown = (int)timerResp + 1;
                if (shown != _shownResp)
                {
                    _shownResp = shown;
                    CrowdView.SetText(t_respawn, NumberText.Of(shown));
                }
            }
        }
    }

    // Caught fighters whose time on the hook is up go back to the pool after every frame call, as removals would.
    protected override void OnLateFrame() => HookPools.Of(Runtime).RetireDue();

    /// <summary>
    /// A fighter object leaves the arena for the pool: the tables, the crown and the camera stop
    /// pointing at it, so nothing follows it into the life it gets next.
    /// </summary>
    internal void Forget(SceneObject fighter)
    {
        // Only object references are dropped. Score, skin, team and CrownLeader stay with the
        // slot, so the fighter that respawns there carries on with them.
        for (int i = 0; i < players.Length; i++)
            if (ReferenceEquals(players[i], fighter)) players[i] = null;
        if (ReferenceEquals(CrownLeaderObj, fighter)) CrownLeaderObj = null;
        if (_camera != null && ReferenceEquals(_camera.hero, fighter)) _camera.hero = null;
    }

    /// <summary>The fighter template fighter index <paramref name="num"/> wears, or null when there is none.</summary>
    internal SceneObject? SkinTemplate(int num)
    {
        if (GM == null || num < 0 || num >= skin.Length) return null;
        int s = skin[num];
        return s >= 0 && s < GM.Skins.Length ? GM.Skins[s] : null;
    }

    private static void SetFill(SceneObject? o, float fill)
    {
        var image = o?.GetComponent<Image>();
        if (image != null) image.FillAmount = fill;
    }

    public void RespawnPlayer(int vNum)
    {
        // A countdown still running when the match ends runs out here without a spawn.
        if (finished || GM == null || vNum < 0 || vNum >= players.Length) return;
        int s = skin[vNum];
        if (s < 0 || s >= GM.Skins.Length) return;
        // Takes a fighter with the slot's old skin. The position is set afterwards by team: a
        // random pivot's x, height 0 and the team's fixed depth.
        var fighter = HookPools.Take(Runtime, GM.Skins[s], Transform);
        if (team[vNum] == 1)
            fighter.Transform.Position = new Vector3(PivotPosition(pivots1, firstHalf: true).X, 0f, RespawnDepth1);
        else if (team[vNum] == 2)
            fighter.Transform.Position = new Vector3(PivotPosition(pivots2, firstHalf: false).X, 0f, RespawnDepth2);
        players[vNum] = fighter;

        var hc = fighter.GetComponent<HookControll>();
        // A fighter made ahead waits with its controls off.
        if (hc != null) hc.Enabled = true;
        if (vNum != 0)
        {
            if (hc != null)
            {
                hc.Bot = true;
                hc.team = team[vNum];
            }
        }
        else
        {
            // The respawned player is a different object, so the circle and the camera have to be
            // tied to it again.
            AttachCircle(fighter);
            var panel = Find("textRespawn")?.GetComponent<textRespawn>();
            if (panel != null) panel.show = false;
            if (_camera != null) _camera.hero = fighter;
        }
        if (hc == null) return;
        hc.names = names[vNum];
        hc.num = vNum;
        hc.StartSettings();
    }

    public void SetNewScore(int n)
    {
        if (n < 0 || n >= scores.Length) return;
        if (n == 0) PlaySoundEffect(true);
        scores[n]++;

        int max = 0;
        for (int i = 0; i < scores.Length; i++)
        {
            // The strict comparison leaves a tie with the lowest index: scores 3, 5, 5 crown index
            // 1. The player at index 0 therefore wins every tie.
            if (scores[i] > max)
            {
                max = scores[i];
                CrownLeader = i;
                // This is null while the leader waits to respawn; the crown then stays away until
                // OnFrame finds the slot filled.
                CrownLeaderObj = players[i];
            }
        }
        if (max > 0 && scores[0] == max)
        {
            CrownLeader = 0;
            CrownLeaderObj = players[0];
        }

        if (n == 0) CrowdView.SetText(t_yourScore, NumberText.Of(scores[0]));
        CrowdView.SetText(t_bestScore, NumberText.Of(max));

        // Keeps the match close: while the player leads, one random other fighter, from either
        // team, has its score overwritten with the player's or one less, so 6 gives 6 or 5. It
        // runs after the crown is chosen, and a tie does not cost the player the lead.
        if (CrownLeader == 0 && scores.Length > 1)
        {
            int bot = Random.Range(1, scores.Length);
            scores[bot] = scores[0] - Random.Range(0, 2);
        }
    }

    public void PlaySoundEffect(bool success)
    {
        if (clip_Success == null || selfAudioSource == null) return;
        var clip = success ? clip_Success : clip_failed;
        if (clip != null) selfAudioSource.PlayOneShot(clip);
    }

    public void RespawnTimer() => timerResp = 3f;

    public void ButtonReviveNow()
    {
        // -1 lies between the idle limit and zero, so the next frame respawns the player by the
        // normal path. The check keeps an idle timer from being started.
        if (timerResp > 0f) timerResp = -1f;
    }

    private void LevelFinished()
    {
        if (finishLevelUI != null) finishLevelUI.Transform.LocalPosition = Vector3.Zero;
        videoAds?.SetActive(true);

        int place;
        // Only first place follows from the scores. Otherwise the place is drawn from 2 to 7 and
        // pays 1000 down to 500, 100 less per place.
        if (CrownLeader == 0)
        {
            place = 1;
            gld = 1200;
        }
        else
        {
            place = Random.Range(2, 8);
            gld = 1200 - 100 * place;
        }
        CrowdView.SetText(t_place, NumberText.Of(place));
        CrowdView.SetText(t_gold, NumberText.Of(gld));
        Runtime.Profile.AddInt(ProfileKeys.Gold, gld);
        // A backup after the reward: damage beyond salvage then costs at most the next match.
        Runtime.Profile.BackUp();

        // The fighters stay in view but lose their controls, and OnHook stops moving a hook whose
        // thrower has none.
        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            if (p == null || !p.Exists) continue;
            p.Tag = "Untagged";
            var hc = p.GetComponent<HookControll>();
            if (hc != null) Runtime.RemoveComponent(hc);
        }
    }

    public void DoubleReward()
    {
        // LevelFinished has already paid gld once, so the text shows twice the sum while only one
        // more share is added: 1200 becomes 2400.
        CrowdView.SetText(t_gold, NumberText.Of(2 * gld));
        Runtime.Profile.AddInt(ProfileKeys.Gold, gld);
    }
}
