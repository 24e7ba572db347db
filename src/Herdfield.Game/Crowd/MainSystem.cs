using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Menu;
using Herdfield.Game.Services;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Crowd;

/// <summary>
/// Runs one crowd match: the clock, the half-time break with its crowd offer, the extra-time offer,
/// the end screen with the gold reward, the in-world buttons, the first tap and the boost spawns.
/// </summary>
public sealed class MainSystem : Component
{
    public const float ExtraTimeMark = 5.113f;
    private static readonly Vector3 Up9999 = new(0f, 9999f, 0f);

    /// <summary>The controller of the running crowd match; null outside one.</summary>
    public static MainSystem? instance;

    public bool isCanMove = true;
    public bool isShowAddTime;
    public SceneObject? halfTimeGo;
    public SceneObject? tapToContinue;
    public SceneObject? rewardCrowdGame;
    public SceneObject? EndLevel;
    public SceneObject? ExtraTime;
    public List<Sprite> Boots = new();
    public List<SceneObject> BootsPrefabs = new();
    public List<SceneObject> Effects = new();
    public float boostTimer;
    public float gameTimer = 120f;
    public float halfTime;
    public int receiveGold;
    public float timer = 1f;
    public SceneObject? Hero;
    public SceneObject? t_timer;
    public int stepGame;
    public int ht;
    public int ht2;
    public int tutorBool;
    /// <summary>The pets' bursts made ahead: as many as the biggest crowd that can go at once.</summary>
    public int petBurstsAhead = 12;

    // Video completions made once, so a press allocates no closure.
    private Action<bool>? _onExtraTimeVideo;
    private Action<bool>? _onDoubleVideo;
    private Action<bool>? _onCrowdVideo;
    private static readonly Action NoCompletion = static () => { };

    // The clock as last written, in whole seconds; the text is rebuilt only when it changes.
    private int _shownClock = int.MinValue;
    private int _shownHalf = int.MinValue;

    protected override void OnCreated()
    {
        instance = this;
        _onExtraTimeVideo = _ =>
        {
            CrowdView.SetFill(Find("circleGI"), 1f);
            AddGameTime();
        };
        _onDoubleVideo = _ => Reward2x();
        _onCrowdVideo = _ => GetRewardCrowd();
    }

    protected override void OnRemoved()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        var profile = Runtime.Profile;
        profile.AddInt(ProfileKeys.NumLvlPlayer, 1);
        CrowdView.SetMasterVolume(Runtime, profile.GetInt(ProfileKeys.TargetSound, ProfileKeys.TargetSoundUnset));
        Hero = Find("Hero");
        timer = 1f;
        halfTime = gameTimer * 0.5f;
        t_timer = Find("t_timer");
        var extra = Find("extraTime");
        if (extra != null) extra.Transform.Position += Up9999;
        if (profile.GetInt(ProfileKeys.FirstGame) <= 3) profile.AddInt(ProfileKeys.FirstGame, 1);
        PrepareCopies();
    }

    private static void WarmShared(Engine.Objects.SceneObject? o, int bursts)
    {
        var burst = o?.GetComponent<Engine.Rendering.ParticleBurst>();
        if (burst == null || burst.IsPlaying) return;
        for (int i = 0; i < bursts; i++) burst.Play();
        burst.Stop();
    }

    // Pets' return and death effects, bursts and "+N" texts the match keeps placing: made ahead
    // for its busiest moments, so play itself makes no new copies.
    private void PrepareCopies()
    {
        var pool = CopyPool.Of(Runtime);
        if (Effects.Count > 0 && Effects[0] != null) pool.Prepare(Effects[0], 48);
        if (Effects.Count > 1 && Effects[1] != null) pool.Prepare(Effects[1], 96);
        var particles = GetComponent<ParticlesBase>();
        if (particles != null)
        {
            for (int i = 0; i < particles.particles.Length; i++)
            {
                var p = particles.particles[i];
                // The pets' burst goes off for a whole crowd at once when its leader is taken over.
                if (p != null) pool.Prepare(p, i == 1 ? Math.Max(12, petBurstsAhead) : 12);
            }
        }
        var floating = Find("textCountPet");
        if (floating != null) pool.Prepare(floating, 24);
        // The shared new-pet and kill effects replay while earlier bursts still fly: size their
        // particle stores for the busiest moments now, out of sight where they are parked.
        WarmShared(Find("newPetEffect"), 64);
        WarmShared(Find("killEffect"), 16);
        PreparePanel(halfTimeGo);
        PreparePanel(tapToContinue);
        PreparePanel(rewardCrowdGame);
        // Boosts stay until taken, so a match keeps a dozen or so of each kind out at a time; each
        // leaves its effect where it is taken.
        foreach (var boost in BootsPrefabs)
        {
            if (boost == null) continue;
            pool.Prepare(boost, 12);
            var effect = boost.GetComponent<OnBoost>()?.effect;
            if (effect != null) pool.Prepare(effect, 6);
        }
        // Every clock text the match can show, so that the ticking clock makes no strings.
        for (int s = (int)MathF.Ceiling(gameTimer); s >= 0; s--) ClockText.Clock(s);
        for (int s = 0; s < 60; s++) ClockText.Seconds(s);
        NumberText.Prepare();
    }

    protected override void OnEnabled() => AdIronSourcesManager.instance?.ShowBanner();

    protected override void OnDisabled()
    {
        var ads = AdIronSourcesManager.instance;
        if (ads != null && ads.IsBannerLoaded()) ads.HideBanner();
    }

    private Controll? HeroLeader => Hero != null && Hero.Exists ? Hero.GetComponent<Controll>() : null;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        float t = Time.DeltaTime;

        // A. Taps; the gamepad's A is a tap that presses no button.
        bool padTap = input.PadDown(PadButton.A);
        if (input.PointerDown || padTap)
        {
            var button = input.PointerDown ? CrowdView.ButtonUnderPointer(Runtime, input.PointerPosition, 1000f) : null;
            if (button != null)
            {
                // A button still pulsing from the last press starts its pulse over from its own scale.
                button.GetComponent<ButtonClickEffect>()?.StartPos();
                button.AddComponent<ButtonClickEffect>();
                CrowdView.Play(Object);
                Press(button);
            }
            if (tutorBool == 0)
            {
                var leader = HeroLeader;
                if (leader != null)
                {
                    leader.StartedGame = true;
                    var tutorial = Find("tutorial");
                    if (tutorial != null) Remove(tutorial, 1.5f);
                    tutorBool = 1;
                }
            }
        }

        // B. Boosts.
        boostTimer -= t;
        if (boostTimer < 0f) SpawnBoost();

        // C. Clock.
        gameTimer -= t;
        TimeConvert();

        // D. Half-time countdown.
        if (stepGame == 0 && gameTimer < halfTime + 5f)
        {
            if (ht == 0)
            {
                PlaceAtCamera(halfTimeGo, halfTimeGo, "halfTimerGobj", false);
                ht = 1;
            }
            if (ht != 2)
            {
                var half = Find("t_timerHalf");
                if (half != null)
                {
                    int s = (int)MathF.Floor(gameTimer) - 60 * (int)MathF.Floor(gameTimer / 60f);
                    if (s != _shownHalf || !ReferenceEquals(half, _halfText))
                    {
                        _shownHalf = s;
                        _halfText = half;
                        CrowdView.SetText(half, ClockText.Seconds(s));
                    }
                }
            }
        }

        // E. Half-time break.
        if (stepGame == 0 && gameTimer < halfTime)
        {
            Time.TimeScale = 0f;
            if (ht == 1)
            {
                PlaceAtCamera(tapToContinue, tapToContinue, "tapToContinue", false);
                var countdown = Find("halfTimerGobj");
                if (countdown != null) Remove(countdown);
                ht = 2;
            }
            if ((input.PointerDown || padTap) && ht2 == 0)
            {
                ht2 = 1;
                Time.TimeScale = 1f;
                PlaceAtCamera(rewardCrowdGame, tapToContinue, "rewardCrowdGame", true);
                // The tap panel stays until the offer is answered; its words would show through the offer.
                CrowdView.HideTexts(Find("tapToContinue"));
            }
        }

        // F. End of the clock.
        if (gameTimer < 0f && (stepGame == 1 || stepGame == 2)) EndOfClock();
    }

    private SceneObject? _halfText;

    // The boost spawn points as last looked up; looked up again only when they change.
    private SceneObject[] _itemPoints = Array.Empty<SceneObject>();

    private void Press(SceneObject button)
    {
        var ads = AdIronSourcesManager.instance;
        switch (button.Name)
        {
            case "b_nothx":
                GameFinished();
                break;
            case "b_getit":
                if (ads != null && ads.IsRewardVideoLoaded())
                {
                    timer = 9999f;
                    ads.ShowRewardVideo(_onExtraTimeVideo!);
                }
                break;
            case "b_toMainMenu":
                Time.TimeScale = 1f;
                ads?.ShowInterstitial(NoCompletion);
                Runtime.LoadScene("menu");
                break;
            case "b_receivex2":
                if (ads != null && ads.IsRewardVideoLoaded())
                {
                    button.SetActive(false);
                    timer = 9999f;
                    ads.ShowRewardVideo(_onDoubleVideo!);
                }
                break;
            case "b_crowd":
                if (ads != null && ads.IsRewardVideoLoaded()) ads.ShowRewardVideo(_onCrowdVideo!);
                break;
            case "b_nocrowd":
                if (ht2 == 1)
                {
                    Time.TimeScale = 1f;
                    stepGame = 1;
                    RemoveNamed("tapToContinue");
                    RemoveNamed("rewardCrowdGame");
                    ht2 = 2;
                }
                break;
        }
    }

    private void SpawnBoost()
    {
        int points = Runtime.CountWithTag("ItemRespawn");
        if (points == 0) return;
        // The scene is meant to hold at least 34 points; with fewer, draw among those there are.
        int index = Random.Range(0, Math.Min(34, points));
        if (_itemPoints.Length != points) _itemPoints = Runtime.FindAllWithTag("ItemRespawn");
        var point = (uint)index < (uint)_itemPoints.Length ? _itemPoints[index] : null;
        if (point != null && (!point.IsActiveInHierarchy || point.Tag != "ItemRespawn"))
        {
            _itemPoints = Runtime.FindAllWithTag("ItemRespawn");
            point = (uint)index < (uint)_itemPoints.Length ? _itemPoints[index] : null;
        }
        if (point != null && BootsPrefabs.Count > 0)
        {
            var template = BootsPrefabs[Random.Range(0, BootsPrefabs.Count)];
            if (template != null)
            {
                var boost = CopyPool.Of(Runtime).Take(template, point.Transform.Position, Transform.Rotation);
                boost.Transform.Position += new Vector3(Random.Range(-2.21f, 2.21f), 0f, Random.Range(-2.21f, 2.21f));
            }
        }
        boostTimer = Random.Range(3, 6);
    }

    /// <summary>Writes the match clock as m:ss, "0:00" once it has run out.</summary>
    public void TimeConvert()
    {
        int whole = gameTimer < 0f ? -1 : (int)MathF.Floor(gameTimer);
        if (whole == _shownClock) return;
        _shownClock = whole;
        CrowdView.SetText(t_timer, ClockText.Clock(whole));
    }

    private void EndOfClock()
    {
        var ads = AdIronSourcesManager.instance;
        if (ads != null && ads.IsRewardVideoLoaded() && !isShowAddTime)
        {
            isShowAddTime = true;
            timer = ExtraTimeMark;
            stepGame = 1;
        }

        if (timer == ExtraTimeMark)
        {
            var extra = Find("extraTime");
            var gui = Find("GUI");
            if (extra != null && gui != null)
            {
                Time.TimeScale = 0f;
                extra.Transform.Position -= Up9999;
                var offer = PlaceUnder(gui, ExtraTime, EndLevel, "ExtraTime");
                CrowdView.SetText(Find("t_extraTime"), ExtraTimeText(halfTime));
                if (ads != null && !ads.IsRewardVideoLoaded())
                {
                    if (offer != null) offer.Transform.Position -= Up9999;
                    timer = -1f;
                }
            }
        }

        if (timer < 5f)
        {
            var ring = Find("circleGI");
            if (ring != null) CrowdView.SetFill(ring, timer / 5f);
        }

        timer -= Time.RealDeltaTime;

        if (stepGame == 2)
        {
            Time.TimeScale = 0f;
            GameFinished();
        }
        else if (timer < 0f)
        {
            GameFinished();
        }
    }

    /// <summary>What the extra-time offer promises: the seconds that taking it puts on the clock.</summary>
    public static string ExtraTimeText(float added)
    {
        int s = Math.Max(0, (int)MathF.Round(added));
        return "Keep playing for " + NumberText.Of(s) + (s == 1 ? " more second?" : " more seconds?");
    }

    /// <summary>Ends the match: the end screen, the gold reward, the best crowd size. Only once per match.</summary>
    public void GameFinished()
    {
        // A second ending (a farmer and a bot catching the player in one step) would pay the gold twice.
        if (stepGame == 3) return;
        isCanMove = false;
        RemoveNamed("extraTime");
        RemoveNamed("ExtraTime");
        // Caught in the seconds before half time: the countdown would stay over the end screen.
        RemoveNamed("halfTimerGobj");

        var gui = Find("GUI");
        if (gui != null) PlaceUnder(gui, EndLevel, EndLevel, "EndLevel");

        var leader = HeroLeader;
        receiveGold = leader != null ? (int)(leader.scoreAll * 0.25) : 0;
        CrowdView.SetText(Find("t_yourCoins"), NumberText.Of(receiveGold));

        var profile = Runtime.Profile;
        profile.AddInt(ProfileKeys.Gold, receiveGold);
        if (leader != null && profile.GetInt(ProfileKeys.MaxPet) < leader.countPet) profile.SetInt(ProfileKeys.MaxPet, leader.countPet);
        // A backup after the reward: damage beyond salvage then costs at most the next match.
        profile.BackUp();

        var clock = t_timer ?? Find("t_timer");
        if (clock != null && clock.Exists) clock.Transform.Position += new Vector3(0f, 999f, 0f);

        stepGame = 3;
        timer = 9999f;
    }

    /// <summary>Extra time: another half of the match length on the clock.</summary>
    public void AddGameTime()
    {
        Time.TimeScale = 1f;
        stepGame = 2;
        gameTimer = halfTime;
        var extra = Find("extraTime");
        if (extra != null) extra.Transform.Position += Up9999;
        RemoveNamed("ExtraTime");
        Transform.Position = new Vector3(0f, -1f, 0f);
    }

    /// <summary>The half-time crowd offer was taken: 20 more pets and the second half starts.</summary>
    public void GetRewardCrowd()
    {
        Time.TimeScale = 1f;
        stepGame = 1;
        RemoveNamed("tapToContinue");
        RemoveNamed("rewardCrowdGame");
        ht2 = 2;
        var leader = HeroLeader;
        if (leader != null)
        {
            leader.countPet += 20;
            leader.StartCreateMinion();
        }
    }

    /// <summary>The gold of the match is paid a second time.</summary>
    public void Reward2x()
    {
        Time.TimeScale = 1f;
        CrowdView.SetText(Find("t_yourCoins"), NumberText.Of(2 * receiveGold));
        Runtime.Profile.AddInt(ProfileKeys.Gold, receiveGold);
    }

    public void GetFood(SceneObject food) => Remove(food);

    private void RemoveNamed(string name)
    {
        var o = Find(name);
        if (o != null) Remove(o);
    }

    // The half-time panels, copied at the start and kept switched off until their moment, so that
    // the break itself makes no copies.
    private readonly List<SceneObject> _readyPanels = new();
    private readonly List<SceneObject> _readyOf = new();

    private void PreparePanel(SceneObject? panel)
    {
        if (panel == null || !panel.Exists || _readyOf.Contains(panel)) return;
        var copy = Copy(panel, Up9999, panel.Transform.Rotation);
        copy.SetActive(false);
        _readyPanels.Add(copy);
        _readyOf.Add(panel);
    }

    /// <summary>A copy of the panel at the place: the one made ahead, switched on, or a new one.</summary>
    private SceneObject PanelCopy(SceneObject panel, Vector3 position, Quaternion rotation)
    {
        int i = _readyOf.IndexOf(panel);
        if (i >= 0)
        {
            var ready = _readyPanels[i];
            _readyOf.RemoveAt(i);
            _readyPanels.RemoveAt(i);
            if (ready.Exists)
            {
                // Placed as a fresh copy is: at the root, with the panel's world scale.
                ready.Transform.SetPositionAndRotation(position, rotation);
                ready.Transform.LocalScale = panel.Transform.LossyScale;
                ready.SetActive(true);
                return ready;
            }
        }
        return Copy(panel, position, rotation);
    }

    /// <summary>A copy of the panel at the camera, as the camera's child with no local turn.</summary>
    private void PlaceAtCamera(SceneObject? panel, SceneObject? rotationOf, string name, bool zeroLocalPosition)
    {
        var cam = CrowdView.MainCamera(Runtime);
        if (panel == null || cam == null) return;
        var copy = PanelCopy(panel, cam.Transform.Position, (rotationOf ?? panel).Transform.Rotation);
        copy.Transform.SetParent(cam.Transform);
        if (zeroLocalPosition) copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Name = name;
    }

    private SceneObject? PlaceUnder(SceneObject gui, SceneObject? panel, SceneObject? rotationOf, string name)
    {
        if (panel == null) return null;
        var copy = Copy(panel, gui.Transform.Position, (rotationOf ?? panel).Transform.Rotation, gui.Transform);
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Name = name;
        return copy;
    }
}
