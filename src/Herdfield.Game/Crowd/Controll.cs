using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Services;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Crowd;

/// <summary>
/// The head of one crowd, the player's ("Hero") or a bot's ("1" to "9"). Walks forward and only turns,
/// owns a fixed pool of pets that it switches on and off, turns points into pets, carries the speed and
/// shield boosts, and settles the fights its own contacts start.
/// </summary>
public sealed class Controll : Component, IContactHandler
{
    public const float PlayerTurnSpeed = 35f;
    public const float BotTurnSpeed = 22f;

    /// <summary>The pet template; the leader's first pet is a copy of it.</summary>
    public SceneObject? minionPrabaf;

    /// <summary>Pool size plus one.</summary>
    public int maxMinions = 301;

    public string names = "";
    public bool bot;
    public int score;
    public int scoreAll;
    public SceneObject? JoystickBase;
    public SceneObject? Stick;
    public float speed = 5f;
    public float speedBonus = 1f;
    public float iSpeed;
    public float iShield;
    public int wohooCount;
    public float voiceTimer;
    public SceneObject? _MainSystem;
    public int countPet;
    public float timer2;
    public int gradkaCount;
    public Vector3 target;
    public SceneObject? Hero;
    public bool CreateMinionUpd;
    public int countPetTemp;
    public SceneObject? countPetsBox;
    public SceneObject? score_box;
    public SceneObject? text;
    public SceneObject? textName;
    public SceneObject? boostIco;
    public SceneObject? shieldEffect;
    public SceneObject? minionLoad;
    public SceneObject? newPetEffect;
    public SceneObject? killEffect;
    public int countRank;
    public int chanceDouble;
    public Color colorPlayer = Color.White;
    public bool StartedGame;
    public SceneObject? skinnn;
    public List<SceneObject> allMinions = new();
    public int numMinion;
    public bool clonned;

    // The count as last written, so the text is rebuilt only when the number changes.
    private int _shownCount = int.MinValue;

    public bool IsPlayer => Object.Name == "Hero";

    protected override void OnCreated()
    {
        var ads = AdIronSourcesManager.instance;
        if (ads != null && ads.isNeedLowNum) maxMinions = 50;
        if (clonned) return;

        allMinions = new List<SceneObject>();
        speedBonus = 1f;
        killEffect = Find("killEffect");
        newPetEffect = Find("newPetEffect");
        if (!bot) names = Runtime.Profile.GetString(ProfileKeys.Nickname);
        else countRank = LeadingDigit(Object.Name);
        _MainSystem = Find("_MainSystem");

        var points = Runtime.FindAllWithTag("Respawn");
        if (points.Length > 0)
        {
            var point = points[Random.Range(0, points.Length)];
            Transform.Position = point.Transform.Position;
            point.Tag = "Untagged";
            Remove(point, 1f);
        }
    }

    protected override void OnStart()
    {
        if (clonned) return;
        var profile = Runtime.Profile;

        WearSkin();
        timer2 = Random.Range(0.01f, 1.78f);
        Hero = Find("Hero");
        if (Container() == null) Runtime.CreateObject(Object.Name + "Main");

        if (bot)
        {
            chanceDouble = 3 * MatchLimits.Skill(profile, 3) + 4;
            speed += 0.02f * MatchLimits.Skill(profile, 1);
            countPet = Random.Range(2, 19);
        }
        else
        {
            speed += 0.06f * MatchLimits.Skill(profile, 1);
            countPet = MatchLimits.Skill(profile, 2) + MatchLimits.CrowdBonus(profile) + 1;
            StartCreateMinion();
        }

        countPetsBox?.Transform.SetParent(null);
        ShowCount();

        CreateStartedMinion();
        for (int i = 1; i <= maxMinions - 1; i++) CreateMinionMassive(i);

        CrowdView.SetText(textName, names ?? "");

        if (countPetsBox != null)
        {
            var box = countPetsBox.Transform;
            for (int i = 0; i < box.ChildCount; i++)
            {
                var child = box.GetChild(i).Object;
                if (child.Name == "boostIco") boostIco = child;
                else if (child.Name == "shieldEffect") shieldEffect = child;
            }
        }
        CrowdView.SetSprite(boostIco, null);
        shieldEffect?.SetActive(false);
    }

    private void WearSkin()
    {
        var collector = Runtime.FindIncludingInactive("SkinCollector")?.GetComponent<Menu.SkinCollector>();
        var skins = collector?.skins;
        int count = skins?.Length ?? 0;
        int index;
        if (bot)
        {
            StartedGame = true;
            index = Random.Range(0, count);
        }
        else
        {
            index = Runtime.Profile.GetInt(ProfileKeys.CurSkin);
        }
        // A stored index outside the list (a skin list that shrank) wears the first skin.
        if (index < 0 || index >= count) index = 0;
        if (skins == null || count == 0 || skins[index] == null) return;
        skinnn = Copy(skins[index], Transform.Position, Transform.Rotation, Transform);
        _stride = skinnn.GetComponent<Animator>();
    }

    // The skin's animator and whether it was last told to run.
    private Animator? _stride;
    private bool _striding;

    private SceneObject? Container() => Runtime.FindIncludingInactive(Object.Name + "Main");

    private static int LeadingDigit(string name) =>
        name.Length > 0 && name[0] >= '0' && name[0] <= '9' ? name[0] - '0' : 0;

    private static bool TryParseNumber(string name, out int n) =>
        int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n);

    // ---- the pool ------------------------------------------------------------------------------

    /// <summary>The template pet: a copy of the pet template wearing the leader's skin, parked out of sight.</summary>
    private void CreateStartedMinion()
    {
        if (minionPrabaf == null) return;
        var pet = Copy(minionPrabaf, Transform.Position, minionPrabaf.Transform.Rotation);
        pet.Transform.Position += pet.Transform.Up * Random.Range(50, 2000);

        var holder = skinnn?.GetComponentInChildren<Menu.RoleSkinControll>();
        if (skinnn != null)
        {
            var minion = pet.GetComponent<Minion>();
            for (int i = 0; i < skinnn.Transform.ChildCount; i++)
            {
                if (holder != null) minion?.WearMaterialOf(holder);
                else Runtime.Log.Info("role skin controll is Null");
            }
        }

        if (!bot) pet.Layer = 9;
        CrowdView.SetMass(pet, 0.1f);
        minionLoad = pet;
    }

    /// <summary>Pool pet i: bound to this leader, named, parked far away and switched off.</summary>
    private void CreateMinionMassive(int i)
    {
        if (minionLoad == null) return;
        var pet = Copy(minionLoad, Transform.Position, Transform.Rotation);
        if (TryParseNumber(Object.Name, out int n) && n + 9 <= 31) pet.Layer = n + 9;
        var minion = pet.GetComponent<Minion>();
        minion?.SetHero(this);
        pet.Name = Object.Name + "Minion" + i;
        if (i <= 14) minion?.SetAnimated(true);

        var container = Container() ?? Runtime.CreateObject(Object.Name + "Main");
        pet.Transform.SetParent(container.Transform);

        // The pool pet is parked and switched off at once: the effect goes along unplayed.
        if (newPetEffect != null) AttachNewPetEffect(pet, play: false);

        pet.Transform.Position = new Vector3(Random.Range(4444, 9999), 0f, Random.Range(4444, 9999));
        allMinions.Add(pet);
        pet.SetActive(false);
    }

    private void AttachNewPetEffect(SceneObject pet, bool play = true)
    {
        var fx = newPetEffect!;
        if (!fx.Exists) return;
        fx.Transform.Position = pet.Transform.Position;
        fx.Transform.SetParent(pet.Transform);
        CrowdView.ArmParking(fx, 0.75f);
        if (play) CrowdView.Replay(fx);
    }

    /// <summary>Examines one pool slot: switches its pet on at the leader when it is off, then moves the cursor on.</summary>
    public void CreateMinion()
    {
        int slots = allMinions.Count;
        if (slots == 0) return;
        if (numMinion < 0 || numMinion > maxMinions - 2 || numMinion >= slots) numMinion = 0;

        var pet = allMinions[numMinion];
        if (pet.Exists && !pet.IsActiveSelf)
        {
            pet.Transform.Position = Transform.Position;
            pet.SetActive(true);
            pet.GetComponent<Minion>()?.MinionReturn();
            if (newPetEffect != null) AttachNewPetEffect(pet);
        }

        numMinion++;
        if (numMinion > maxMinions - 2 || numMinion >= slots) numMinion = 0;
    }

    /// <summary>Starts a creation burst: one pet switched on per frame until the count is reached.</summary>
    public void StartCreateMinion()
    {
        countPetTemp = 0;
        CreateMinionUpd = true;
    }

    // ---- points -------------------------------------------------------------------------------

    /// <summary>One award: any positive amount is worth 50 points; 99 points buy a pet.</summary>
    public void SetScore(int amount)
    {
        if (IsPlayer)
        {
            wohooCount++;
            if (wohooCount >= 7)
            {
                CrowdView.Play(Find("wohoo"), Random.Range(1f, 1.221f));
                wohooCount = Random.Range(-7, 1);
            }
        }

        int d = amount > 0 ? 50 : amount;
        score += d;
        scoreAll += d;

        if (score >= 101)
        {
            score -= 99;
            countPet++;
            CreateMinion();
            int r = Random.Range(0, 101);
            if (r < chanceDouble)
            {
                countPet++;
                CreateMinion();
            }
        }

        if (score < 0)
        {
            if (allMinions.Count > 0)
            {
                if (numMinion < 0 || numMinion >= allMinions.Count) numMinion = 0;
                var pet = allMinions[numMinion];
                ParticlesBase.Burst(_MainSystem, pet.Transform.Position + new Vector3(0f, 0.5f, 0f));
                pet.SetActive(false);
            }
            countPet--;
            if (countPet >= 1) score += 100;
        }

        ShowCount();
    }

    /// <summary>One pet of this crowd was killed.</summary>
    public void MinusPet()
    {
        countPet = Math.Max(0, countPet - 1);
        ShowCount();
    }

    public void GetFood(SceneObject food) => Remove(food);

    /// <summary>Takes the colour given by the bot's arrow; the alpha grows by one, unclamped, as the board expects.</summary>
    public void SetColorPets(Color col)
    {
        colorPlayer = new Color(col.R, col.G, col.B, col.A + 1f);
        CrowdView.SetSpriteColor(countPetsBox, col);
        CrowdView.SetSpriteColor(score_box, col);
    }

    /// <summary>The simulated crowd size of a bot far from the player.</summary>
    public void BotCountSetting() => BotSteering.CountSetting(this);

    /// <summary>Shows the count when it changed since it was last written.</summary>
    public void ShowCount()
    {
        if (_shownCount == countPet) return;
        _shownCount = countPet;
        CrowdView.SetText(text, NumberText.Of(countPet));
    }

    // ---- movement -----------------------------------------------------------------------------

    /// <summary>Turns toward the point on the level, by at most frame time x speed x 10 degrees.</summary>
    public void LookAtXZ(Vector3 point, float turnSpeed)
    {
        var d = point - Transform.Position;
        float l = d.Length();
        if (l < 1e-6f) return;
        d /= l;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-12f) return;
        var goal = MathX.LookRotation(d, Vector3.UnitY);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, goal, Time.DeltaTime * turnSpeed * 10f);
    }

    /// <summary>Joystick steering: the knob's offset from the base turns the leader on the field's x and z axes.</summary>
    private void Movement()
    {
        var d = Vector2.Zero;
        if (JoystickBase != null && Stick != null) d = CrowdView.StickOffset(JoystickBase, Stick);
        // Keys drive the same axes without pulling the knob; steer by the axes then.
        if (d.LengthSquared() < 1e-8f)
        {
            var input = Runtime.Input;
            d = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        }
        LookAtXZ(Transform.Position + new Vector3(d.X, 0f, d.Y), PlayerTurnSpeed);
    }

    protected override void OnFrame()
    {
        float t = Time.DeltaTime;
        iSpeed -= t;
        iShield -= t;

        if (iSpeed < 0f)
        {
            if (speedBonus != 1f) CrowdView.SetSprite(boostIco, null);
            speedBonus = 1f;
        }
        else
        {
            if (speedBonus != 1.5f)
            {
                var main = MainSystem.instance;
                CrowdView.SetSprite(boostIco, main != null && main.Boots.Count > 0 ? main.Boots[0] : null);
            }
            speedBonus = 1.5f;
        }

        if (iShield > 9f) SetShown(shieldEffect, true);
        else if (iShield < 0f && iShield > -10f)
        {
            iShield = -999f;
            SetShown(shieldEffect, false);
        }

        if (CreateMinionUpd)
        {
            CreateMinion();
            countPetTemp++;
            if (countPetTemp >= countPet) CreateMinionUpd = false;
        }

        var ms = MainSystem.instance;
        if (!bot)
        {
            var input = Runtime.Input;
            if (ms != null && ms.isCanMove && (input.GetAxis("Horizontal") != 0f || input.GetAxis("Vertical") != 0f))
                Movement();
        }
        else
        {
            BotSteering.Frame(this);
            LookAtXZ(target, BotTurnSpeed);
        }

        bool walking = StartedGame && ms != null && ms.isCanMove;
        if (walking) Transform.Position += Transform.Forward * (speed * t * speedBonus);
        if (walking != _striding && _stride != null)
        {
            _striding = walking;
            _stride.SetBool(Animator.Run, walking);
        }
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && o.IsActiveSelf != shown) o.SetActive(shown);
    }

    protected override void OnLateFrame()
    {
        if (countPetsBox != null && countPetsBox.Exists)
            countPetsBox.Transform.Position = Transform.Position + new Vector3(0f, 2f, 0f);
    }

    // ---- fights -------------------------------------------------------------------------------

    void IContactHandler.OnContactEnter(in Contact contact)
    {
        var other = contact.Other;

        if (other.Tag == "Minion")
        {
            var pet = other.GetComponent<Minion>();
            var owner = pet?.Leader;
            if (pet != null && pet.CheckKill() && owner != null && owner != this)
            {
                KillEffectAt(other);
                pet.DestroyMinion();
                owner.MinusPet();
                SetScore(20);
            }
        }

        if (other.Tag == "MainMinion" && !other.RemovalPending)
        {
            var rival = other.GetComponent<Controll>();
            if (rival != null && rival != this && countPet > rival.countPet && rival.iShield < 0f)
                Absorb(rival, contact.OtherCollider);
        }
    }

    private void Absorb(Controll rival, Collider touched)
    {
        var o = rival.Object;
        if (IsPlayer) CrowdView.Play(Object);
        KillEffectAt(o);
        if (touched.Object.Name == "Hero") _MainSystem?.SendMessage("GameFinished");
        Remove(o);

        int n = 5 * MatchLimits.Skill(Runtime.Profile, 4) + 5;
        textCountPet.Spawn(Runtime, Transform.Position + new Vector3(0f, 1.5f, 0f), PlusText(n));
        for (int i = 0; i < n; i++) SetScore(20);

        if (o.Name == "Hero")
        {
            CrowdView.Play(Find("ouch"));
            CrowdView.Play(Find("DefeatSound"));
            CrowdView.Stop(Find("Music"));
            CrowdView.Stop(Find("EndLevel"));
        }
    }

    private static readonly string?[] PlusTexts = new string?[64];

    /// <summary>"+" and the number, made once per number.</summary>
    private static string PlusText(int n)
    {
        if ((uint)n >= (uint)PlusTexts.Length) return "+" + NumberText.Of(n);
        return PlusTexts[n] ??= "+" + NumberText.Of(n);
    }

    private void KillEffectAt(SceneObject o)
    {
        if (killEffect == null || !killEffect.Exists) return;
        killEffect.Transform.Position = o.Transform.Position + new Vector3(0f, 0.5f, 0f);
        CrowdView.ArmParking(killEffect, 0.5f);
        CrowdView.Replay(killEffect);
    }
}
