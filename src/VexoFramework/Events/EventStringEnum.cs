/*
 * Declares plain string constants, so the texts here are the event names themselves and nothing
 * runs. A constant's identifier and its text can differ, and any code that spells the text out
 * must match the text, not the identifier. BlingGif, AdsPromotionIcon and MoreGamePlane pass
 * literals equal to values below, so a changed value here does not reach them.
 */
namespace VexoFramework.Events;

/// <summary>The framework's event names, spelled as they are raised (odd spellings included).</summary>
public static class EventStringEnum
{
    public const string OnSensitivityValueChanged = "ON_SENSITIVITY_VALUE_CHANGED_EVENT";

    public const string OnChooseMap = "ON_CHOOSE_MAP_EVENT";

    public const string OnVolumeChanged = "ON_VOLUME_CHANGED";

    public const string OnMoneyNumChanged = "ON_MONEYNUM_CHANGED";

    public const string OnPickUpWeaponItem = "ON_PICK_UP_WEAPON_ITEM";

    /// <summary>
    /// BlingGif subscribes with this same text as a literal; change both together, or its handler
    /// listens for a name that raisers using this constant no longer send.
    /// </summary>
    public const string OnPromotionAdsOn = "ON_Promotion_Ads_On";

    public const string OnPlayFabLeaderBoardChanged = "On_OnPlayFabLeaderBoardChanged";

    public const string OnLeaderboardPlayerInfoChanged = "On_OnLeaderboardPlayerInfoChanged";

    public const string OnPlayFabLoginSuccess = "On_OnPlayFabLoginSuccess";

    public const string OnPlayFabHeadDownloadSuccess = "On_OnPlayFabHeadDownloadSuccess";

    public const string OnSelfInfoChanged = "On_OnSelfInfoChanged";

    /// <summary>
    /// The text ends in "ByCost" although the identifier says "ByMoney"; search for both when
    /// tracing the event.
    /// </summary>
    public const string OnUnlockMapByMoney = "On_OnUnlockMapByCost";

    public const string OnSelectedMapChanged = "On_OnSelectedMapChanged";

    public const string OnHighlyRecommentedDataDownload = "On_HighlyRecommentedData_DownLoad";

    /// <summary>
    /// AdsPromotionIcon and MoreGamePlane add and remove their handlers under this exact text,
    /// "Chanegd" included, so correcting the spelling means changing those literals too.
    /// </summary>
    public const string OnCommonRecommentedIconChanged = "On_Common_Recommented_Icon_Chanegd";

    public const string OnHighlyRecommentedIconChanged = "On_Highly_Recommented_Icon_Chanegd";

    public const string OnFacebookNativeAdsLoaded = "On_FacebookNative_Ads_Loaded";

    /// <summary>
    /// The text speaks of a number and does not mention weapons, so a search for the identifier
    /// alone misses literal uses.
    /// </summary>
    public const string OnUnlockWeaponChanged = "On_Unlock_Num_Changed";

    public const string OnHeadshotEnemy = "On_Headshot_Enemy";

    public const string OnGameEnd = "On_Game_End";

    public const string OnAWMZoomSelected = "On_AWM_ZOOM_SELECTED";

    public const string OnAWMSelected = "On_AWM_SELECTED";

    public const string OnWeaponFired = "On_Weapon_Fired";

    public const string OnGameStateChanged = "On_Game_State_Changed";

    public const string OnSignInDayChanged = "On_SignIn_Day_Changed";

    public const string OnRecievedGift = "On_Recieved_Gift";

    public const string OnTeamHurtValueChanged = "On_TeamHurt_ValueChanged";

    public const string OnC4BombNumChanged = "On_C4Bomb_Num_Changed";

    public const string OnPlayerEnterC4Area = "On_Player_Enter_C4_Area";

    public const string OnGrenadeNumChanged = "On_Grenade_Num_Changed";

    public const string OnWeaponStateChanged = "On_Weapon_State_Changed";

    /// <summary>
    /// Identifier and text differ here as well: "Challenge" in code, "Zombie" in the raised name.
    /// </summary>
    public const string OnChallengeWaveChanged = "On_Zombie_Wave_Changed";

    public const string OnMedicalKitNumChanged = "On_MedicalKit_Num_Changed";

    public const string OnAutoAttackChanged = "On_AuoAttack_Changed";

    public const string OnDamageEffect = "On_Damage_Effect";

    public const string OnWeaponBoxOpened = "On_WeaponBox_Opened";

    public const string OnMultiMessageRecieved = "On_Multi_Message_Recieved";

    public const string OnAddCoin = "ON_ADD_COIN";

    public const string OnAddBlood = "ON_ADD_BLOOD";
}
