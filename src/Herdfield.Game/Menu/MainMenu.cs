using System.Globalization;
using System.Numerics;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;
using Herdfield.Game.Services;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Menu;

/// <summary>
/// Runs the menu scene from "GUI": first-start defaults, texts and badges at creation; each frame the
/// nickname and the presses on in-world buttons, which act after the press delay; the camera moves
/// between the six screens side by side.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The effect template and the operation keep the game's own names.")]
public sealed class MainMenu : Component, IMenuRewards
{
    /// <summary>Seconds between a "Button" press and its action, so the press pulse shows first.</summary>
    public const float PressDelay = 0.25f;

    /// <summary>How far the pointer's ray reaches from the camera.</summary>
    public const float RayLength = 100f;

    public const float CameraY = 3.86f;
    public const float CameraZ = -10f;

    /// <summary>Camera x of each screen.</summary>
    public const float PlayX = 0f, ShopX = 100f, UpgradeX = 200f, SkinX = 300f, GiftX = 400f, AchievementX = 500f;

    /// <summary>"b_upgrademode" badge: shown while the balance buys at least the first levels.</summary>
    public const int UpgradeBadgeGold = 4000;

    public const int FirstGold = 2500;
    public const int VideoGold = 5000;
    public const int CrowdBonus = 20;

    /// <summary>Seconds after the menu appears before "b_nocrowd" acts.</summary>
    public const float NoCrowdGrace = 1.5f;

    public static readonly Color PanelSelected = new(1f, 1f, 1f, 1f);
    public static readonly Color PanelIdle = new(1f, 1f, 1f, 0.12f);
    public static readonly Color SoundOn = new(1f, 1f, 1f, 1f);
    public static readonly Color SoundOff = new(1f, 1f, 1f, 0.6f);

    public static readonly string[] PanelButtons = { "b_playmode", "b_shopmode", "b_upgrademode", "b_skinmode" };

    private static readonly string[] UpgradeButtons = { "b_speed", "b_pets", "b_chance2pets", "b_bonusPets" };
    private static readonly Vector3 Hidden = new(0f, 999f, 0f);
    private static readonly Vector3 Up999 = new(0f, 999f, 0f);

    /// <summary>Countdown of the pending press: below −100 idle, 0 to 0.25 a "Button" press waiting.</summary>
    public float timer;

    /// <summary>The button most recently pressed; its name picks the action.</summary>
    public SceneObject? btnName;

    /// <summary>1 once the skin screen was opened in this visit.</summary>
    public int ShowedSkn;

    /// <summary>Index of the skin shown in the skin viewer.</summary>
    public int showSkin;

    public SceneObject? goldEffect;
    public SceneObject? skinEffect;

    /// <summary>The rate panel; while it is active no button acts.</summary>
    public SceneObject? ratePlane;

    /// <summary>Seconds since the menu was created.</summary>
    public float timers;

    public SceneObject? loadingPlane;

    private SceneObject? _camera;
    private AudioSource? _audio;
    private InputField? _nickname;
    private SceneObject? _gui;

    private Action<bool>? _onCrowdVideo;
    private Action<bool>? _onGoldVideo;

    /// <summary>The camera x the menu shows now.</summary>
    public float ScreenX => _camera?.Transform.Position.X ?? 0f;

    private IProfileStore Profile => Runtime.Profile;

    private SceneObject[]? Skins => Runtime.FindIncludingInactive("SkinCollector")?.GetComponent<SkinCollector>()?.skins;

    protected override void OnCreated()
    {
        _gui = Object;
        _camera = Camera.Main(Runtime)?.Object;
        _audio = GetComponent<AudioSource>();
        _nickname = Runtime.FindIncludingInactive("InputField")?.GetComponent<InputField>();
        _onCrowdVideo = _ => AddPetsNum();
        _onGoldVideo = _ => AddRewardvideoCoin();

        showSkin = Profile.GetInt(ProfileKeys.ShowSkin);
        timer = -9999f;

        if (Profile.GetInt(ProfileKeys.InstBtn) != 0)
        {
            var insta = Find("b_instagram");
            if (insta != null) Remove(insta);
        }

        if (GiftCalendar.Opens(Runtime)) MoveCamera(GiftX);

        if (Profile.GetInt(ProfileKeys.FirstStart) == 0) StartSetting();

        informerUpdate();
        SkillTexts();

        _nickname?.SetTextWithoutNotify(Profile.GetString(ProfileKeys.Nickname));
        SetText("t_score", Profile.GetInt(ProfileKeys.MaxPet).ToString(CultureInfo.InvariantCulture));

        SetGold(0);
        StartSkin();
        RateCheck();
    }

    /// <summary>Every fourth menu of a run (the ad wrapper counts them) opens the rate panel, until the player has rated.</summary>
    private void RateCheck()
    {
        var ads = AdIronSourcesManager.instance;
        if (ads == null) return;
        ads.hadPlayerTimes++;
        if (ads.hadPlayerTimes <= 3 || Profile.GetInt(ProfileKeys.Rateus) == 1) return;
        ads.hadPlayerTimes = 0;
        Profile.SetInt(ProfileKeys.Ratetik, 0);
        ratePlane?.SetActive(true);
    }

    protected override void OnEnabled()
    {
        loadingPlane?.SetActive(false);
        int volume = Profile.GetInt(ProfileKeys.TargetSound, ProfileKeys.TargetSoundUnset);
        AudioMixer.Of(Runtime).MasterVolume = volume;
        ColourSound(volume);
    }

    /// <summary>The first visit's defaults, in the order they are written.</summary>
    private void StartSetting()
    {
        Profile.SetInt(ProfileKeys.GiftDay, 999);
        var video = Find("b_video");
        if (video != null) Remove(video);
        var daily = Find("b_daily");
        if (daily != null) daily.Transform.Position += new Vector3(0f, 0.72f, 0f);
        Profile.SetString(ProfileKeys.Nickname, "Player" + Random.Range(1321, 7543).ToString(CultureInfo.InvariantCulture));
        Profile.SetInt(ProfileKeys.NewDay, 999);
        Profile.SetInt(ProfileKeys.WeekDay, 1);
        Profile.SetInt(ProfileKeys.FirstStart, 1);
        Profile.SetInt(ProfileKeys.Gold, FirstGold);
        for (int i = 1; i <= ProfileKeys.SkillCount; i++) Profile.SetInt(ProfileKeys.Skill(i), 1);
        Profile.SetInt(ProfileKeys.Skin(0), 1);
        Profile.SetInt(ProfileKeys.InstBtn, 0);
    }

    protected override void OnFrame()
    {
        timers += Time.DeltaTime;

        if (_nickname != null)
        {
            var typed = _nickname.Text;
            if (typed.Length > 0 && !string.Equals(typed, Profile.GetString(ProfileKeys.Nickname), StringComparison.Ordinal))
                Profile.SetString(ProfileKeys.Nickname, typed);
        }

        var input = Runtime.Input;
        if (input.PointerDown && !PointerOnScreenWidget())
        {
            var hit = ButtonAt(input.PointerPosition);
            if (hit != null) Press(hit);
        }

        timer -= Time.DeltaTime;
        if (timer < 0f && timer > -100f)
        {
            timer = -999f;
            ButtonClicked();
        }
    }

    // A press on the nickname field is the field's, not the scene behind it.
    private bool PointerOnScreenWidget()
    {
        var ui = UISystem.Of(Runtime);
        return ui.Canvases.Count > 0 && ui.HitTest(Runtime.Input.PointerPosition) != null;
    }

    /// <summary>The object whose collider the camera's ray through the screen point hits first, if any.</summary>
    public SceneObject? ButtonAt(Vector2 screen)
    {
        var cam = Camera.Main(Runtime);
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen);
        return Runtime.Physics.Raycast(ray.Origin, ray.Direction, RayLength, out var hit) ? hit.Collider.Object : null;
    }

    /// <summary>True when a press on the object starts a press (its tag makes it a button).</summary>
    public static bool IsPressable(SceneObject o) => o.Tag is "Button" or "ButtonNoEffect";

    /// <summary>
    /// A press on an in-world object, from the pointer or the keyboard: "Button" pulses and acts after
    /// the press delay, "ButtonNoEffect" acts this frame; a later press replaces a waiting one.
    /// </summary>
    public void Press(SceneObject hit)
    {
        switch (hit.Tag)
        {
            case "Button":
                PlayPress();
                timer = PressDelay;
                btnName = hit;
                Pulse(hit);
                break;
            case "ButtonNoEffect":
                PlayPress();
                timer = -0.2f;
                btnName = hit;
                break;
        }
    }

    private void PlayPress()
    {
        if (_audio != null && _audio.Clip != null) _audio.PlayOneShot(_audio.Clip);
    }

    private static void Pulse(SceneObject button)
    {
        // A pulse still running gives the scale back before the new one starts, so presses never creep.
        var running = button.GetComponent<ButtonClickEffect>();
        running?.StartPos();
        button.AddComponent<ButtonClickEffect>();
    }

    /// <summary>Runs the action of the pressed button, in the menu's fixed order, then refreshes the badges.</summary>
    public void ButtonClicked()
    {
        if (ratePlane != null && ratePlane.IsActiveInHierarchy) return;
        var pressed = btnName;
        if (pressed == null) return;
        var name = pressed.Name;

        if (name == "rank_archive") MoveCamera(AchievementX);
        if (name == "b_rate") Find("8.RateGame")?.SendMessage("RateAction");
        if (name == "b_norate") Find("8.RateGame")?.SendMessage("CancelAction");
        if (name == "b_play") Play();
        if (name == "b_playHook") PlayHook();
        if (name == "b_crowd") Crowd();
        if (name == "b_nocrowd") NoCrowd(pressed);
        if (name == "b_sound") SwitchSound();
        if (name == "b_settings") Runtime.LoadScene(Content.PauseScreen.SettingsScene);
        if (name == "b_video") GoldVideo();
        if (name == "b_achiv") MoveCamera(AchievementX);
        if (name == DailyGift.ButtonName) DailyGift.Take(this, pressed);
        for (int i = 0; i < UpgradeButtons.Length; i++)
            if (name == UpgradeButtons[i]) BuyUpgrade(pressed, i + 1);
        if (name == "b_left") SkinShow(-1);
        if (name == "b_right") SkinShow(1);
        if (name == "b_select") SelectSkin();
        if (name == "b_buy") BuySkin();
        int day = NumberAfter(name, "b_day");
        if (day is >= 1 and <= GiftCalendar.Days) GiftCalendar.Take(Runtime, this, day);
        int ach = NumberAfter(name, "b_ach");
        if (ach is >= 1 and <= ProfileKeys.AchiCount) TakeAchievement(pressed);
        if (name == "b_playmode") OpenScreen(pressed, PlayX);
        if (name is "b_shopmode" or "b_shopmode1") OpenScreen(pressed, ShopX);
        if (name == "b_upgrademode") OpenScreen(pressed, UpgradeX);
        if (name == "b_skinmode") OpenSkins(pressed);
        if (name == "b_skinchose") OpenSkins(Find("b_skinmode"));
        int shelf = NumberAfter(name, ShopShelf.ItemPrefix);
        if (shelf >= 0) ShowInViewer(shelf);

        informerUpdate();
    }

    /// <summary>The number a name ends with after the prefix ("b_day3" → 3), or −1.</summary>
    private static int NumberAfter(string name, string prefix)
    {
        if (name.Length <= prefix.Length || name.Length > prefix.Length + 3 || !name.StartsWith(prefix, StringComparison.Ordinal)) return -1;
        int n = 0;
        for (int i = prefix.Length; i < name.Length; i++)
        {
            char c = name[i];
            if (c is < '0' or > '9') return -1;
            n = n * 10 + (c - '0');
        }
        return n;
    }

    // ---- play -----------------------------------------------------------------------------------

    private void Play()
    {
        var ads = AdIronSourcesManager.instance;
        if (ads != null && ads.IsRewardVideoLoaded())
        {
            var offer = Find("rewardCrowdUp");
            if (offer != null) offer.Transform.LocalPosition = Vector3.Zero;
            return;
        }
        if (!CanLoad("game")) return;
        loadingPlane?.SetActive(true);
        Profile.SetInt(ProfileKeys.CrowdBonus, 0);
        RemoveNamed("b_playHook");
        RemoveNamed("b_play");
        RemoveNamed("downPanel");
        Profile.SetInt(ProfileKeys.WeeklyStart, 1);
        Runtime.LoadScene("game");
    }

    private void PlayHook()
    {
        if (!CanLoad("scene67")) return;
        loadingPlane?.SetActive(true);
        RemoveNamed("b_play");
        RemoveNamed("b_playHook");
        RemoveNamed("downPanel");
        Profile.SetInt(ProfileKeys.WeeklyStart, 1);
        Runtime.LoadScene("scene67");
    }

    // A scene the game lacks keeps the menu whole: the load's error line is all that happens.
    private bool CanLoad(string scene)
    {
        if (Runtime.Scenes.Contains(scene)) return true;
        Runtime.LoadScene(scene);
        return false;
    }

    private void Crowd()
    {
        var ads = AdIronSourcesManager.instance;
        if (ads != null && ads.IsRewardVideoLoaded()) ads.ShowRewardVideo(_onCrowdVideo!);
    }

    /// <summary>The bonus-pets video ended (watched or not): start the match with 20 more pets.</summary>
    public void AddPetsNum()
    {
        Profile.SetInt(ProfileKeys.CrowdBonus, CrowdBonus);
        var offer = Find("rewardCrowdUp");
        if (offer != null) offer.Transform.Position += Up999;
        if (!CanLoad("game")) return;
        loadingPlane?.SetActive(true);
        RemoveNamed("b_playHook");
        RemoveNamed("b_play");
        Profile.SetInt(ProfileKeys.WeeklyStart, 1);
        Runtime.LoadScene("game");
    }

    private void NoCrowd(SceneObject pressed)
    {
        if (timers <= NoCrowdGrace) return;
        if (!CanLoad("game")) return;
        loadingPlane?.SetActive(true);
        RemoveNamed("b_playHook");
        Profile.SetInt(ProfileKeys.CrowdBonus, 0);
        var offer = Find("rewardCrowdUp");
        if (offer != null) offer.Transform.Position += Up999;
        Remove(pressed);
        RemoveNamed("b_play");
        Profile.SetInt(ProfileKeys.WeeklyStart, 1);
        Runtime.LoadScene("game");
    }

    private void RemoveNamed(string name)
    {
        var o = Find(name);
        if (o != null) Remove(o);
    }

    // ---- sound and gold -------------------------------------------------------------------------

    private void SwitchSound()
    {
        // The stored value, not the current volume, decides the direction.
        int volume = Profile.GetInt(ProfileKeys.TargetSound, ProfileKeys.TargetSoundUnset) == 1 ? 0 : 1;
        AudioMixer.Of(Runtime).MasterVolume = volume;
        Profile.SetInt(ProfileKeys.TargetSound, volume);
        ColourSound(volume);
    }

    private void ColourSound(int volume)
    {
        var sprite = Find("b_sound")?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Colour = volume == 1 ? SoundOn : SoundOff;
        var icon = Find("b_sound/icon")?.GetComponent<SpriteRenderer>();
        if (icon != null) icon.Sprite = Content.ContentLibrary.Sprite(volume == 1 ? "icon_soundOn" : "icon_soundOff");
    }

    private void GoldVideo()
    {
        var ads = AdIronSourcesManager.instance;
        if (ads != null && ads.IsRewardVideoLoaded()) ads.ShowRewardVideo(_onGoldVideo!);
    }

    /// <summary>The gold video ended (watched or not): 5000 gold, and the button leaves for this visit.</summary>
    public void AddRewardvideoCoin()
    {
        SetGold(VideoGold);
        GoldEffect();
        var video = Find("b_video");
        if (video != null) video.Transform.Position = new Vector3(0f, 9999f, 9999f);
    }

    /// <summary>Adds gold (negative to spend) and shows the new balance; 0 only refreshes the text.</summary>
    public void SetGold(int gd)
    {
        int gold = gd == 0 ? Profile.GetInt(ProfileKeys.Gold) : Profile.AddInt(ProfileKeys.Gold, gd);
        SetText("t_coins", gold.ToString(CultureInfo.InvariantCulture));
    }

    public void GoldEffect() => Effect(goldEffect, _gui?.Transform.Position ?? Vector3.Zero);

    private void Effect(SceneObject? template, Vector3 at)
    {
        if (template == null) return;
        Copy(template, at, (goldEffect ?? template).Transform.Rotation);
    }

    /// <summary>Badges: a newly granted skin not looked at yet, and gold enough for upgrades.</summary>
    public void informerUpdate()
    {
        Badge("i_skinmode", Profile.GetInt(ProfileKeys.ShowSkin) != Profile.GetInt(ProfileKeys.CurSkin));
        Badge("i_upgrade", Profile.GetInt(ProfileKeys.Gold) >= UpgradeBadgeGold);
    }

    private void Badge(string name, bool shown)
    {
        var badge = Find(name);
        if (badge != null) badge.Transform.LocalPosition = shown ? Vector3.Zero : Hidden;
    }

    // ---- screens --------------------------------------------------------------------------------

    public void DownPanelReset()
    {
        foreach (var name in PanelButtons) Colour(Find(name), PanelIdle);
    }

    private static void Colour(SceneObject? o, Color c)
    {
        var sprite = o?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Colour = c;
    }

    public void MoveCamera(float x)
    {
        if (_camera != null) _camera.Transform.Position = new Vector3(x, CameraY, CameraZ);
    }

    private void OpenScreen(SceneObject pressed, float x)
    {
        DownPanelReset();
        Colour(pressed, PanelSelected);
        MoveCamera(x);
        ResetViewer();
    }

    // Leaving the skin screen puts the viewer back on the worn skin.
    private void ResetViewer()
    {
        if (ShowedSkn != 1) return;
        Profile.SetInt(ProfileKeys.ShowSkin, Profile.GetInt(ProfileKeys.CurSkin));
        showSkin = Profile.GetInt(ProfileKeys.ShowSkin);
    }

    private void OpenSkins(SceneObject? lit)
    {
        ShowedSkn = 1;
        DownPanelReset();
        Colour(lit, PanelSelected);
        MoveCamera(SkinX);
        Profile.SetInt(ProfileKeys.ShowSkin, Profile.GetInt(ProfileKeys.CurSkin));
        var badge = Find("i_skinmode");
        if (badge != null) badge.Transform.Position += Up999;
        SkinShow(0);
    }

    /// <summary>Esc: back to the play screen from any other, as its panel button does.</summary>
    public void BackToPlay()
    {
        if (ScreenX == PlayX) return;
        DownPanelReset();
        Colour(Find("b_playmode"), PanelSelected);
        MoveCamera(PlayX);
        ResetViewer();
        informerUpdate();
    }

    // A shop card opens the viewer on its skin.
    private void ShowInViewer(int index)
    {
        ShowedSkn = 1;
        DownPanelReset();
        Colour(Find("b_skinmode"), PanelSelected);
        MoveCamera(SkinX);
        showSkin = index;
        SkinShow(0);
    }

    // ---- upgrades -------------------------------------------------------------------------------

    /// <summary>Raises upgrade 1 to 4 by one level (0 only refreshes) and rewrites the four level texts.</summary>
    public void SkillSet(int skill)
    {
        if (skill is >= 1 and <= ProfileKeys.SkillCount)
        {
            var key = ProfileKeys.Skill(skill);
            Profile.SetInt(key, UpgradePrice.ShownLevel(Profile.GetInt(key)) + 1);
        }
        SkillTexts();
    }

    private void SkillTexts()
    {
        int l1 = Level(1), l2 = Level(2), l3 = Level(3), l4 = Level(4);
        SetText("t_lvl1", l1.ToString(CultureInfo.InvariantCulture));
        SetText("t_lvl2", l2.ToString(CultureInfo.InvariantCulture));
        SetText("t_lvl3", (3 * l3).ToString(CultureInfo.InvariantCulture) + "%");
        SetText("t_lvl4", "+" + (5 * l4).ToString(CultureInfo.InvariantCulture));
    }

    private int Level(int skill) => UpgradePrice.ShownLevel(Profile.GetInt(ProfileKeys.Skill(skill)));

    private void BuyUpgrade(SceneObject button, int skill)
    {
        int price = 999999;
        SceneObject? label = null;
        var t = button.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (child.Name != "T_COST") continue;
            label = child;
            var text = child.GetComponent<TextMesh>();
            // "MAX" is no price: the top level is not for sale at any balance.
            if (text == null || !int.TryParse(text.Text, NumberStyles.None, CultureInfo.InvariantCulture, out price)) return;
        }
        if (UpgradePrice.IsTop(Profile.GetInt(ProfileKeys.Skill(skill)))) return;
        if (Profile.GetInt(ProfileKeys.Gold) < price) return;
        SetGold(-price);
        SkillSet(skill);
        label?.SendMessage("Start");
    }

    // ---- skins ----------------------------------------------------------------------------------

    /// <summary>The worn skin on the play screen's stand; a stored index beyond the list wears skin 0.</summary>
    public void StartSkin()
    {
        var stand = Find("startSkin");
        var skins = Skins;
        if (stand == null || skins == null || skins.Length == 0) return;
        ClearChildren(stand);
        int index = Profile.GetInt(ProfileKeys.CurSkin);
        if (index < 0 || index >= skins.Length) index = 0;
        Place(skins[index], stand, 1.3154f);
    }

    /// <summary>Moves the viewer by −1, 0 or +1 (wrapping round the list) and redraws it.</summary>
    public void SkinShow(int skn)
    {
        var skins = Skins;
        int n = skins?.Length ?? 0;
        showSkin += skn;
        var place = Find("skinPlace");
        if (place != null) ClearChildren(place);
        if (showSkin >= n) showSkin = 0;
        if (showSkin < 0) showSkin = n - 1;
        if (n == 0) return;
        if (place != null) Place(skins![showSkin], place, 0.66f);
        SetText("t_numSkin", (showSkin + 1).ToString(CultureInfo.InvariantCulture) + " / " + n.ToString(CultureInfo.InvariantCulture));
        SetText("t_skinName", Content.Menu.SkinTitles.Of(showSkin));
        var bg = Find("skinGoldBg");
        if (bg != null) bg.Transform.LocalPosition = Vector3.Zero;
        bool owned = Profile.GetInt(ProfileKeys.Skin(showSkin)) == 1;
        SetText("t_skinState", !owned ? "" : Content.Menu.MenuWords.Say(Runtime, showSkin == Profile.GetInt(ProfileKeys.CurSkin) ? "skinWorn" : "skinOwned"));
        var plane = Find("buyPlane");
        if (owned)
        {
            if (plane != null) plane.Transform.LocalPosition = Hidden;
            return;
        }
        if (plane != null) plane.Transform.LocalPosition = Vector3.Zero;
        var here = Find("battonBuyHere");
        if (here != null) here.Transform.LocalPosition = Vector3.Zero;
        SetText("t_costPet", SkinPrices.Of(showSkin).ToString(CultureInfo.InvariantCulture));
    }

    private void SelectSkin()
    {
        Profile.SetInt(ProfileKeys.CurSkin, showSkin);
        Profile.SetInt(ProfileKeys.ShowSkin, Profile.GetInt(ProfileKeys.CurSkin));
        DownPanelReset();
        Colour(Find("b_playmode"), PanelSelected);
        MoveCamera(PlayX);
        StartSkin();
    }

    private void BuySkin()
    {
        var cost = Find("t_costPet")?.GetComponent<TextMesh>();
        if (cost == null || !int.TryParse(cost.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int price)) return;
        if (price > Profile.GetInt(ProfileKeys.Gold))
        {
            DownPanelReset();
            Colour(Find("b_shopmode"), PanelSelected);
            MoveCamera(ShopX);
            ResetViewer();
            return;
        }
        Profile.AddInt(ProfileKeys.SkinBuyed, 1);
        SetGold(-price);
        Profile.SetInt(ProfileKeys.Skin(showSkin), 1);
        Profile.SetInt(ProfileKeys.CurSkin, showSkin);
        Profile.SetInt(ProfileKeys.ShowSkin, Profile.GetInt(ProfileKeys.CurSkin));
        SkinShow(0);
        StartSkin();
        Effect(skinEffect, Find("skinPlace")?.Transform.Position ?? Vector3.Zero);
    }

    private void Place(SceneObject template, SceneObject anchor, float scale)
    {
        var t = anchor.Transform;
        var copy = Copy(template, t.Position, t.Rotation, t);
        copy.Transform.LocalScale *= scale;
    }

    private void ClearChildren(SceneObject o)
    {
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Remove(t.GetChild(i).Object);
        // Removal waits for the end of the frame; the old model leaves the anchor now so lookups see the new one.
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).Object.SetActive(false);
    }

    // ---- gifts and achievements -------------------------------------------------------------------

    // ---- the rewards' hooks ----------------------------------------------------------------------

    public void SpawnEffect(bool skin, Vector3 position) => Effect(skin ? skinEffect : goldEffect, position);

    public void ShowGrantedSkin(int skin) => showSkin = skin;

    private void TakeAchievement(SceneObject button)
    {
        var at = button.Transform.Position;
        button.SendMessage("SetAchiveActive");
        Effect(goldEffect, at);
    }

    private void SetText(string name, string text)
    {
        var t = Find(name)?.GetComponent<TextMesh>();
        if (t != null) t.Text = text;
    }
}
