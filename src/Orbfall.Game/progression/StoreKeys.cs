/*
 * Gives saved values their identity: a member ties the string under which a value is stored to a
 * typed key object carrying its fallback. Callers such as UpgradePanel and UpgradeRules read with
 * Get and write with Set, and StoredDate takes three such keys to form one date, so the key
 * objects themselves are passed around. The strings name data already on players' devices, so
 * changing one leaves the old value unread and the fallback appears instead. The fields are
 * initialised once, in the order they are written, which matters where one key serves as the
 * fallback of another.
 */
using Orbfall.Content;

namespace Orbfall.Progression;

/// <summary>
/// Every key of the persistent store with its kind and the value a missing key yields. Game code
/// names keys only through these members, so each key string is spelled once. Keys built from a
/// number are methods.
/// </summary>
public static class StoreKeys
{
    /// <summary>The build that starts new players with gems.</summary>
    public const string GemStartProductName = "Zublo New";

    // ---- player data store ----
    public static readonly IntKey Coin = new("coin", 0);
    /// <summary>
    /// The choice between 5000 and 0 is made once, when the static fields are initialised. It is
    /// only a fallback: once a gem count has been stored, that count is what Get yields, whichever
    /// build runs.
    /// </summary>
    public static readonly IntKey Gear = new("gear", BuildSettings.productName == GemStartProductName ? 5000 : 0);
    public static readonly IntKey IsFreeItem = new("is_free_item", 0);
    public static readonly IntKey GoldPlayer = new("mem_gold_player", 0);
    public static readonly IntKey GemPlayer = new("mem_gem_player", 0);
    public static readonly IntKey CurrCannon = new("mem_curr_cannon", 0);
    public static readonly IntKey CurrLvPlay = new("mem_curr_lv_play", 0);

    /// <summary>Upgrade level of cannon table n (n from 1).</summary>
    public static IntKey CannonTableLevel(int n) => new("mem_cannon" + n + "level", 0);

    // ---- upgrades ----
    public static readonly FloatKey Damage = new("damage", 1f);

    /// <summary>Fire speed. Readers that do not rely on the start-up default read a missing key as 1.</summary>
    public static readonly IntKey BulletPerSecond = new("bullet per second", 5);

    /// <summary>
    /// Gold price of the next fire-speed upgrade, raised by UpgradeRules.NextFireSpeedPrice: 20
    /// becomes 20 + (int)2.0 = 22. The first-run top-up also measures against it: a player with 3
    /// gold receives 20 - 3 + 5 = 22 and ends with 25, enough for one upgrade.
    /// </summary>
    public static readonly IntKey BpsMoney = new("bps money", 20);
    /// <summary>
    /// Both upgrade panels raise this price, by different rules. From 46 the play-screen rule gives
    /// 46 + 46 / 10 = 50, while the menu rule gives 46 + (int)5.52 = 51, so the price reached
    /// depends on where the player buys.
    /// </summary>
    public static readonly IntKey DamageMoney = new("damage money", 20);

    /// <summary>Gem price of fire speed. The play-screen panel reads a missing key as 0.</summary>
    public static readonly IntKey BpsGear = new("bps gear", 1);

    /// <summary>
    /// Gem price of damage, recomputed by UpgradeRules.DamageGemPrice as the whole part of the
    /// damage while the stored price is at most 4. The fallback 1 agrees with the starting damage
    /// of 1.0. Once the whole part reaches 5, the price is stored as 5 and stays there, because the
    /// rule then returns the stored price.
    /// </summary>
    public static readonly IntKey DamageGear = new("damage gear", 1);
    public static readonly IntKey FireSpeedUpgradeCount = new("fireSpeedUpgradeCount", 0);
    public static readonly IntKey DamageUpgradeCount = new("damageUpgradeCount", 0);
    /// <summary>
    /// Clock reading, in whole seconds, from which the wait for a free upgrade counts. 0 means no
    /// wait has begun, and UpgradePanel then stores the current time. With 1000 stored, the offer
    /// can appear from 1180 on. Pressing buy while the offer shows starts the wait again.
    /// </summary>
    public static readonly IntKey TimeFreeUpgrade = new("mem_tfree_upgrade", 0);
    /// <summary>
    /// State of the one-time gold top-up in UpgradePanel: only 1 triggers it. The panel stores 2
    /// before it compares gold with the price, so the chance is used up even when the player
    /// already has enough.
    /// </summary>
    public static readonly IntKey RunFirstAppPlusCoin = new("run_first_app_4_plus_coin", 0);

    // ---- cannon catalogue and trials ----
    public static IntKey PurchasedCannon(int n) => new("mem_purchase_cn_" + n, 0);
    /// <summary>
    /// The number follows "cn" directly, as in "mem_count_trial_cn3", whereas the purchase key has
    /// an underscore before it, as in "mem_purchase_cn_3".
    /// </summary>
    public static IntKey TrialCannon(int n) => new("mem_count_trial_cn" + n, 0);
    public static readonly IntKey TrialLaser = new("mem_count_trial_laser", 0);
    public static readonly IntKey TrialMissle = new("mem_count_trial_missle", 0);
    public static readonly IntKey TrialFirework = new("mem_count_trial_firework", 0);
    public static readonly IntKey TrialElectric = new("mem_count_trial_electric", 0);
    /// <summary>
    /// Separate from CurrCannon, which is stored under "mem_curr_cannon"; writing one does not
    /// change the other.
    /// </summary>
    public static readonly IntKey CurrentCanonIndex = new("currentCanonIndex", 0);

    // ---- arena ----
    public static readonly IntKey CountGuidePlay = new("mem_count_guide_play", 0);
    public static readonly IntKey Shield = new("shield", 0);
    public static readonly IntKey Bomb = new("bomb", 0);
    public static readonly IntKey Pow = new("pow", 0);

    /// <summary>Magnet items in stock.</summary>
    public static readonly IntKey Magnet = new("magnet", 0);
    /// <summary>
    /// The fallback -1 keeps a missing key distinguishable from a stored 0.
    /// </summary>
    public static readonly IntKey SpecialBg = new("mem_special_bg", -1);
    public static readonly IntKey HighScore = new("high_score", 0);

    // ---- waves ----
    public static StringKey LevelDefinition(int n) => new("CF_Level_" + n, "");
    /// <summary>
    /// Yields 1 on an empty store, unlike CurrLvPlay, a separate key that yields 0.
    /// </summary>
    public static readonly IntKey CurrentLevel = new("currentLevel", 1);

    /// <summary>Every this many levels a level is a boss level; 0 for none.</summary>
    public static readonly IntKey BossLevelEvery = new("boss_level_every", 0);

    /// <summary>1: level waves are planned with the strength formula instead of the level's list.</summary>
    public static readonly IntKey LevelFormula = new("level_formula", 0);

    // ---- missions and daily quest ----
    public static readonly IntKey BpsAchievement = new("bpsAchievement", 0);
    public static readonly IntKey DmgAchievement = new("dmgAchievement", 0);
    public static readonly IntKey CoinAchievement = new("coinAchievement", 0);
    public static readonly IntKey LevelAchievement = new("levelAchievement", 0);
    public static readonly IntKey MissionScore = new("m_score", 0);
    public static readonly IntKey MissionBallDead = new("m_Ball_Dead", 0);
    /// <summary>
    /// Raised by UpgradeRules.CountMissionUpgrade after a purchase with gold or gems. Upgrades paid
    /// by a rewarded video go straight to upgradeSpeed and are not counted here.
    /// </summary>
    public static readonly IntKey MissionUpgradeBps = new("m_Upgrade_BPS", 0);
    /// <summary>
    /// Damage counterpart of the counter above, with the same rule: purchases count, video upgrades
    /// do not.
    /// </summary>
    public static readonly IntKey MissionUpgradeDamage = new("m_Upgrade_Damage", 0);
    public static readonly IntKey MissionChallenge = new("m_Challenge", 0);
    public static readonly IntKey MissionSurvival = new("m_Survival", 0);
    public static readonly IntKey MissionPass = new("m_Pass", 0);
    public static readonly IntKey MissionComplete = new("m_Complete", 0);
    public static readonly IntKey MissionCompleteStatus = new("m_CompleteStatus", 0);
    /// <summary>
    /// Stored as "m_receive1" to "m_receive3", which are different entries from the "receive" keys
    /// further down.
    /// </summary>
    public static readonly IntKey QuestReceive1 = new("m_receive1", 0);
    public static readonly IntKey QuestReceive2 = new("m_receive2", 0);
    public static readonly IntKey QuestReceive3 = new("m_receive3", 0);
    /// <summary>
    /// The first key of this run has no digit: "missionID" is followed by "missionID2". A string
    /// built from a number would therefore miss the first entry.
    /// </summary>
    public static readonly IntKey MissionId1 = new("missionID", 0);
    public static readonly IntKey MissionId2 = new("missionID2", 0);
    public static readonly IntKey MissionId3 = new("missionID3", 0);
    public static readonly IntKey MissionId4 = new("missionID4", 0);
    public static readonly IntKey IsComplete1 = new("isComplete1", 0);
    public static readonly IntKey IsComplete2 = new("isComplete2", 0);
    public static readonly IntKey IsComplete3 = new("isComplete3", 0);
    public static readonly IntKey IsComplete4 = new("isComplete4", 0);
    public static readonly IntKey IsComplete5 = new("isComplete5", 0);
    /// <summary>
    /// Also without a digit, so "receive1" would name another entry.
    /// </summary>
    public static readonly IntKey Receive1 = new("receive", 0);
    public static readonly IntKey Receive2 = new("receive2", 0);
    public static readonly IntKey Receive3 = new("receive3", 0);
    public static readonly IntKey Receive4 = new("receive4", 0);
    public static readonly IntKey Receive5 = new("receive5", 0);
    /// <summary>
    /// Day, month and year are separate integers, the shape StoredDate compares. A missing year
    /// reads as 0, earlier than any DateTime year, so through StoredDate an empty store counts as
    /// before today.
    /// </summary>
    public static readonly IntKey DayDaily = new("mem_dayDaily", 0);
    public static readonly IntKey MonthDaily = new("mem_monthDaily", 0);
    public static readonly IntKey YearDaily = new("mem_yearDaily", 0);
    public static readonly IntKey DayGame = new("mem_dayGame", 0);
    public static readonly IntKey MonthGame = new("mem_monthGame", 0);
    public static readonly IntKey YearGame = new("mem_yearGame", 0);

    // ---- daily gift and offline gift ----
    public static readonly IntKey DayIndex = new("day index", -1);
    /// <summary>
    /// -999 is no day of any month, so a missing key can never equal today's day.
    /// </summary>
    public static readonly IntKey LastDay = new("last day", -999);

    /// <summary>Month and year of "last day", so that only a later date moves the calendar on.</summary>
    public static readonly IntKey LastMonth = new("last month", 0);

    /// <summary>
    /// A store holding "last day" but no year yields 0 here. StoredDate.IsBefore compares the year
    /// first, so it answers true whatever the stored day is.
    /// </summary>
    public static readonly IntKey LastYear = new("last year", 0);
    public static readonly IntKey CanCollect = new("can collect", 1);
    public static readonly IntKey CountOpen = new("mem_countopen", 0);
    /// <summary>
    /// Kept as text; the fallback "0" still parses as a number.
    /// </summary>
    public static readonly StringKey QuitTime = new("string_quittime", "0");

    // ---- screens, settings ----
    public static readonly IntKey IsShowGuide = new("isShowGuide", 0);
    public static readonly IntKey PlayedTime = new("played time", 0);
    public static readonly IntKey Rated = new("rated", 0);
    public static readonly IntKey Sound = new("sound", 1);
    public static readonly IntKey Music = new("music", 0);
    public static readonly IntKey DefaultVibrate = new("default_vibrate", 0);
    /// <summary>
    /// The fallback comes from another key, so DefaultVibrate must stay declared above this field.
    /// Static fields are initialised in textual order, and one placed below would still be unset
    /// here.
    /// </summary>
    public static readonly IntKey Vibration = new("vibration", DefaultVibrate);
    public static readonly IntKey DefaultFace = new("default_face", 0);
    /// <summary>
    /// DefaultFace must stay above, for the same initialisation order.
    /// </summary>
    public static readonly IntKey UseFace = new("use face", DefaultFace);

    /// <summary>The language the player chose, as an index into the language list; -1 for none.</summary>
    public static readonly IntKey SetLang = new("mem_set_lang", -1);

    // ---- versus ----
    public static readonly IntKey OnlineAva = new("online_ava", 0);

    /// <summary>The display name chosen on the versus entry panel; empty until one is typed.</summary>
    public static readonly StringKey OnlineName = new("online_name", "");
    public static readonly IntKey Trophy = new("trophy", 0);
    public static readonly StringKey DataRankingLevel = new("mem_data_ranking_level", "");

    // ---- remote configuration and analytics ----
    public static readonly IntKey VerApp = new("mem_verapp", 100);
    public static readonly IntKey VerPlay = new("mem_ver_play", 0);
    public static readonly IntKey PostData = new("mem_post_data", 0);
    public static readonly StringKey TimePostData = new("mem_time_post_data", "0");
    public static readonly StringKey FirstRunForCountDay = new("first_run_for_count_day", "0");
    public static readonly StringKey GcmId = new("get_gcm_id", "");
    public static readonly StringKey CountryId = new("mem_countryId", "");
    public static readonly StringKey DeviceIdForLog = new("mem_d_id", "");
    public static readonly StringKey DataPlayForLog = new("mem_data_play_4_log", "");
    public static readonly StringKey ListOtherGame = new("mem_list_other_game", "");
    public static readonly IntKey IsShowStart = new("isShowStart", 0);
    public static readonly IntKey IsDropItemPlay = new("isDropItemPlay", 0);
    public static readonly IntKey IsUseItemPlay = new("isUseItemPlay", 0);
    /// <summary>
    /// Yields 1 when missing, while the three keys before it yield 0.
    /// </summary>
    public static readonly IntKey IsUsexCoinPlay = new("isUsexCoinPlay", 1);
    public static readonly IntKey UseNewCaculatorBall = new("useNewCaculatorBall", 0);
    public static readonly IntKey UseRateRetCoin = new("useRateRetCoin", 0);
    public static readonly IntKey K4MaxLose1 = new("k4maxlose1", 5);
    public static readonly IntKey K4MaxLose2 = new("k4maxlose2", 5);
    public static readonly IntKey KxMoneyEnd = new("k_x_money_end", 2);
    public static readonly IntKey KxMoneyOffGift = new("k_x_money_off_gift", 2);
    public static readonly IntKey PerAddMoney = new("per_add_money", 75);
    public static readonly IntKey PerDropCoin = new("per_drop_coin", 65);
    public static readonly IntKey CountPlay = new("mem_count_play", 0);
    public static readonly IntKey CountClickSecond = new("mem_countClickSecond", 0);
    /// <summary>
    /// The stored string is spelled differently from the member name; it must be kept exactly, or
    /// saved counts are no longer found.
    /// </summary>
    public static readonly IntKey CountClickX2Endgame = new("mem_countClickX2Engame", 0);
    public static readonly IntKey CountClickX2Offline = new("mem_countClickX2Offline", 0);
    public static readonly IntKey TotalMoneyEarned = new("mem_total_m_earn", 0);

    /// <summary>Caps of a cross-promotion picture kept by the image cache: bytes, and pixels of the longer side.</summary>
    public static readonly IntKey MaxImageBytes = new("mem_max_image_bytes", 1 << 20);
    public static readonly IntKey MaxImageSide = new("mem_max_image_side", 2048);

    /// <summary>The finished games, newest last, as JSON (see <see cref="GameStats"/>).</summary>
    public static readonly StringKey FinishedGames = new("stats_games", "");

    // ---- accessibility (1: on) ----
    public static readonly IntKey AccessPalette = new("access_palette", 0);
    public static readonly IntKey AccessBigNumbers = new("access_big_numbers", 0);
    public static readonly IntKey AccessCalm = new("access_calm", 0);

    // ---- ad scheduler ----
    public static readonly IntKey Count4ShowFull = new("mem_count4ShowFull", 100);
    public static readonly IntKey NumOverShowFull = new("mem_numOverShowFull", 0);
    public static readonly IntKey IdxShowFull = new("mem_idxshowfull", 0);
    /// <summary>
    /// A string key because the value holds several numbers separated by commas.
    /// </summary>
    public static readonly StringKey StepShowFull = new("mem_stepshowfull", "0,1");
    public static readonly IntKey DeltaShowFull = new("mem_deltalshowfull", 300000);
    public static readonly IntKey IdxShowGift = new("mem_idxshowGift", 0);
    public static readonly StringKey StepShowGift = new("mem_stepshowgift", "0,1");
    public static readonly IntKey DeltaShowGift = new("mem_deltalshowGift", 120000);
    public static readonly IntKey TotalShowGift = new("mem_totalShowGift", 30);
    /// <summary>
    /// Falls back to TotalShowGift, which must be declared first; with neither key stored the
    /// result is 30.
    /// </summary>
    public static readonly IntKey CountShowGift = new("mem_count_showGift", TotalShowGift);
    /// <summary>
    /// No DateTime has 10000 as its day, month or year (years end at 9999), so the fallbacks of
    /// these three keys cannot match a real date.
    /// </summary>
    public static readonly IntKey DayShowGift = new("mem_day_showGift", 10000);
    public static readonly IntKey MonthShowGift = new("mem_month_showGift", 10000);
    public static readonly IntKey YearShowGift = new("mem_year_showGift", 10000);
    /// <summary>
    /// The "mem_media_" keys are stored apart from the similarly named ones above and have their
    /// own fallbacks: the two delta values here are 1000, against 300000 and 120000.
    /// </summary>
    public static readonly IntKey MediaCount4ShowFull = new("mem_media_count4ShowFull", 100);
    public static readonly IntKey MediaNumOverShowFull = new("mem_media_numOverShowFull", 0);
    public static readonly IntKey MediaDeltaShowFull = new("mem_media_deltalshowfull", 1000);
    public static readonly IntKey MediaDeltaShowGift = new("mem_media_deltalshowGift", 1000);
    public static readonly IntKey MediaTotalShowGift = new("mem_media_totalShowGift", 30);
    /// <summary>
    /// Falls back to MediaTotalShowGift, not to TotalShowGift, and needs that field declared before
    /// it.
    /// </summary>
    public static readonly IntKey MediaCountShowGift = new("mem_media_count_showGift", MediaTotalShowGift);
    /// <summary>
    /// These three fall back to 0, not 10000. Neither matches a real date, but 0 orders before
    /// every date and 10000 after.
    /// </summary>
    public static readonly IntKey MediaDayShowGift = new("mem_media_day_showGift", 0);
    public static readonly IntKey MediaMonthShowGift = new("mem_media_month_showGift", 0);
    public static readonly IntKey MediaYearShowGift = new("mem_media_year_showGift", 0);
}
