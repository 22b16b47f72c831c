using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>
/// Every sprite id of the game with its size in world units at scale 1. The desktop's art book draws
/// each id; the game names sprites only through these constants. UI sprites are sized by their
/// rectangles, so their world size does not matter.
/// </summary>
public static class Sprites
{
    // Balls: radius 1 at scale 1.
    public const string BallNormal0 = "ball_normal_0";
    /// <summary>
    /// Radius 1 makes a diameter of 2, which is why the ball bodies are listed in All as 2 by 2.
    /// </summary>
    public const string BallNormal1 = "ball_normal_1";
    public const string BallSpecial = "ball_special";
    public const string BallBoss = "ball_boss";
    /// <summary>
    /// Both faces are 1.2 by 0.8, so either fits inside a ball of diameter 2 and a swap between
    /// them keeps the size.
    /// </summary>
    public const string BallFaceOpen = "ball_face_open";
    public const string BallFaceWink = "ball_face_wink";
    public const string BallSpecialMarker = "ball_special_marker";

    /// <summary>The plain ball marked with the pattern of each colour band, worn with the colour-blind palette.</summary>
    public static readonly string[] BallBands = [.. Enumerable.Range(0, 7).Select(band => "ball_band_" + band)];

    // The snowball boss (its body tinted with its snow colour) and its bomb.
    public const string BossSnowBody = "boss_snow_body";
    /// <summary>
    /// Each piece is a separate picture with its own size in All, such as 2.6 by 2.6 for the body
    /// and 2.0 by 1.4 for the face, so resizing one alone changes the figure's proportions.
    /// </summary>
    public const string BossSnowFace = "boss_snow_face";
    public const string BossSnowHat = "boss_snow_hat";
    public const string BossSnowArm = "boss_snow_arm";
    public const string BossSnowMitten = "boss_snow_mitten";
    /// <summary>
    /// Both bomb pictures are 0.76 square, so changing from one to the other leaves the size alone.
    /// </summary>
    public const string SnowBomb0 = "snow_bomb_0";
    public const string SnowBomb1 = "snow_bomb_1";

    // Bullets: a warm look for the light skies, a cool one for the night sky, and the versus strong look.
    public const string Bullet0 = "bullet_0";
    public const string Bullet1 = "bullet_1";
    public const string Bullet2 = "bullet_2";

    public const string Coin0 = "coin_0";
    public const string Coin1 = "coin_1";
    public const string Coin2 = "coin_2";
    public const string Gem = "gem";

    // The cannon's pieces, one set per cannon of the catalogue (arms and hands for the robot cannons).
    public static string CannonWheel(int cannon) => "cannon_wheel_" + cannon;
    /// <summary>
    /// The number is the zero-based row in CannonSizes: the slab of cannon 3 is cannon_slab_3,
    /// sized 0.9 by 0.62. A number outside the list still yields a string, but one that All lacks
    /// and IsKnown rejects.
    /// </summary>
    public static string CannonSlab(int cannon) => "cannon_slab_" + cannon;
    public static string CannonGun(int cannon) => "cannon_gun_" + cannon;
    /// <summary>
    /// Only cannons 1, 2, 8 and 9 have arm and hand sizes; for the others this id, like the hand's,
    /// can be formed but is not registered.
    /// </summary>
    public static string CannonArm(int cannon) => "cannon_arm_" + cannon;
    public static string CannonHand(int cannon) => "cannon_hand_" + cannon;

    /// <summary>World sizes of each cannon's pieces: wheel (square), slab, gun, and for robots arm and hand.</summary>
    public static readonly IReadOnlyList<(float wheel, Vector2 slab, Vector2 gun, Vector2 arm, Vector2 hand)> CannonSizes =
    [
        (0.36f, new(1.1f, 0.36f), new(0.36f, 0.82f), default, default),
        (0.36f, new(1.0f, 0.4f), new(0.5f, 0.5f), new(0.42f, 0.16f), new(0.22f, 0.44f)),
        (0.38f, new(1.1f, 0.4f), new(0.36f, 0.62f), new(0.42f, 0.16f), new(0.34f, 0.48f)),
        (0.34f, new(0.9f, 0.62f), new(0.42f, 0.9f), default, default),
        (0.3f, new(1.0f, 0.34f), new(0.56f, 0.96f), default, default),
        (0.3f, new(1.2f, 0.42f), new(0.26f, 1.0f), default, default),
        (0.26f, new(1.2f, 0.52f), new(0.3f, 0.56f), default, default),
        (0.36f, new(1.1f, 0.56f), new(0.34f, 0.86f), default, default),
        (0.36f, new(1.0f, 0.4f), new(0.36f, 0.62f), new(0.42f, 0.16f), new(0.26f, 0.5f)),
        (0.36f, new(1.0f, 0.42f), new(0.5f, 0.6f), new(0.42f, 0.16f), new(0.36f, 0.36f)),
    ];
    /// <summary>
    /// Shared by the cannons rather than numbered, so these three have fixed entries in All and
    /// none in CannonSizes.
    /// </summary>
    public const string CannonMuzzle = "cannon_muzzle";
    public const string CannonShield = "cannon_shield";
    public const string CannonStun = "cannon_stun";

    // Backgrounds: taller than the view, so the title screen's lower camera and a shake never show an edge.
    public const string BgDay0 = "bg_day_0";
    /// <summary>
    /// Each background is 12 by 13 in All; the margin described above rests on that height, so
    /// lowering an entry can expose an edge.
    /// </summary>
    public const string BgDay1 = "bg_day_1";
    public const string BgNight0 = "bg_night_0";
    public const string BgSeason0 = "bg_season_0";
    public const string BgSeason1 = "bg_season_1";
    public const string BgBoss0 = "bg_boss_0";
    public const string BgBoss1 = "bg_boss_1";

    // Background decorations, drawn light so their tint gives the colour.
    public const string DecoCloud = "deco_cloud";
    public const string DecoBalloon = "deco_balloon";
    public const string DecoBird = "deco_bird";
    public const string DecoStar = "deco_star";
    public const string DecoSnowman = "deco_snowman";
    public const string DecoSnowflake = "deco_snowflake";
    public const string DecoPetal = "deco_petal";

    public const string ArenaFloor = "arena_floor";
    public const string ArenaWall = "arena_wall";

    public const string FxExplosion = "fx_explosion";
    public const string FxDust = "fx_dust";
    public const string FxSpark = "fx_spark";
    public const string FxGlow = "fx_glow";

    // The special weapons' shots and beam ends.
    public const string FxMissile = "fx_missile";
    public const string FxRocket = "fx_rocket";
    public const string FxFireworkSpark = "fx_firework_spark";
    public const string FxSoundWave = "fx_soundwave";
    public const string FxLaserHit = "fx_laser_hit";
    public const string FxShock = "fx_shock";

    // Items: each button with stock and without, the versus pickups, the bomb's flash and the magnet's field.
    public const string ItemPow = "item_pow", ItemPowEmpty = "item_pow_empty";
    /// <summary>
    /// A button's stocked and empty pictures are both 0.62 square, so running out of stock changes
    /// the look, not the size.
    /// </summary>
    public const string ItemShield = "item_shield", ItemShieldEmpty = "item_shield_empty";
    public const string ItemBomb = "item_bomb", ItemBombEmpty = "item_bomb_empty";
    public const string ItemMagnet = "item_magnet", ItemMagnetEmpty = "item_magnet_empty";
    public const string PickupPower = "pickup_power", PickupBoss = "pickup_boss", PickupFreeze = "pickup_freeze";
    public const string FxBombFlash = "fx_bomb_flash";
    public const string FxMagnetField = "fx_magnet_field";

    /// <summary>
    /// From here on the listed size is nominal, 1 by 1 apart from the toggles; the rectangle given
    /// to an image decides how large it appears.
    /// </summary>
    public const string UiPanel = "ui_panel";
    public const string UiButton = "ui_button";
    public const string UiButtonYellow = "ui_button_yellow";
    public const string UiButtonBlue = "ui_button_blue";
    public const string UiIconCoin = "ui_icon_coin";
    public const string UiIconGem = "ui_icon_gem";
    public const string UiIconTrophy = "ui_icon_trophy";
    public const string UiBarBack = "ui_bar_back";
    public const string UiBarFill = "ui_bar_fill";
    public const string UiCircle = "ui_circle";
    public const string UiTile = "ui_tile";
    public const string UiTileToday = "ui_tile_today";
    public const string UiIconGear = "ui_icon_gear";
    public const string UiIconCannon = "ui_icon_cannon";
    public const string UiIconSoundOn = "ui_icon_sound_on";
    public const string UiIconSoundOff = "ui_icon_sound_off";
    public const string UiIconMusicOn = "ui_icon_music_on";
    public const string UiIconMusicOff = "ui_icon_music_off";
    public const string UiIconVibrationOn = "ui_icon_vibration_on";
    public const string UiIconVibrationOff = "ui_icon_vibration_off";
    /// <summary>
    /// Listed as 2 by 1, the same proportion as the 140 by 70 rectangle the settings panel gives
    /// its toggles.
    /// </summary>
    public const string UiToggleOn = "ui_toggle_on";
    public const string UiToggleOff = "ui_toggle_off";

    // Mission and daily-quest icons.
    public const string UiIconStar = "ui_icon_star";
    public const string UiIconBall = "ui_icon_ball";
    public const string UiIconUpgrade = "ui_icon_upgrade";
    public const string UiIconPlay = "ui_icon_play";
    public const string UiIconFlag = "ui_icon_flag";
    public const string UiIconCheck = "ui_icon_check";
    public const string UiIconGift = "ui_icon_gift";

    /// <summary>The versus avatars: a ball with a face, one colour each.</summary>
    public const string UiAvatar0 = "ui_avatar_0", UiAvatar1 = "ui_avatar_1", UiAvatar2 = "ui_avatar_2",
        UiAvatar3 = "ui_avatar_3", UiAvatar4 = "ui_avatar_4", UiAvatar5 = "ui_avatar_5";

    /// <summary>
    /// Position equals the number in the id, so UiAvatars[2] is ui_avatar_2. All names the avatars
    /// one by one and does not read this array, so a new avatar must be added in both places.
    /// </summary>
    public static readonly string[] UiAvatars = [UiAvatar0, UiAvatar1, UiAvatar2, UiAvatar3, UiAvatar4, UiAvatar5];

    /// <summary>Every id with its world size (width, height).</summary>
    public static readonly IReadOnlyList<(string id, float width, float height)> All =
    [
        (BallNormal0, 2f, 2f), (BallNormal1, 2f, 2f), (BallSpecial, 2f, 2f), (BallBoss, 2f, 2f),
        (BallFaceOpen, 1.2f, 0.8f), (BallFaceWink, 1.2f, 0.8f), (BallSpecialMarker, 0.8f, 0.8f),
        .. BallBands.Select(id => (id, 2f, 2f)),
        (BossSnowBody, 2.6f, 2.6f), (BossSnowFace, 2.0f, 1.4f), (BossSnowHat, 1.3f, 1.0f), (BossSnowArm, 0.8f, 0.2f),
        (BossSnowMitten, 0.6f, 0.6f), (SnowBomb0, 0.76f, 0.76f), (SnowBomb1, 0.76f, 0.76f),
        (Bullet0, 0.14f, 0.34f), (Bullet1, 0.14f, 0.34f), (Bullet2, 0.16f, 0.38f),
        (Coin0, 0.36f, 0.36f), (Coin1, 0.36f, 0.36f), (Coin2, 0.36f, 0.36f), (Gem, 0.36f, 0.36f),
        (CannonMuzzle, 0.4f, 0.4f), (CannonShield, 1.8f, 1.8f), (CannonStun, 0.8f, 0.4f),
        (BgDay0, 12f, 13f), (BgDay1, 12f, 13f), (BgNight0, 12f, 13f), (BgSeason0, 12f, 13f), (BgSeason1, 12f, 13f), (BgBoss0, 12f, 13f), (BgBoss1, 12f, 13f),
        (DecoCloud, 1.6f, 0.7f), (DecoBalloon, 0.5f, 0.7f), (DecoBird, 0.4f, 0.2f), (DecoStar, 0.2f, 0.2f),
        (DecoSnowman, 0.7f, 1f), (DecoSnowflake, 0.3f, 0.3f), (DecoPetal, 0.2f, 0.14f),
        (ArenaFloor, 12f, 2.6f), (ArenaWall, 0.5f, 12f),
        (FxExplosion, 2f, 2f), (FxDust, 0.6f, 0.3f), (FxSpark, 0.2f, 0.2f), (FxGlow, 1f, 1f),
        (FxMissile, 0.18f, 0.42f), (FxRocket, 0.2f, 0.46f), (FxFireworkSpark, 0.12f, 0.32f), (FxSoundWave, 0.6f, 0.26f),
        (FxLaserHit, 0.5f, 0.5f), (FxShock, 0.5f, 0.5f),
        (ItemPow, 0.62f, 0.62f), (ItemPowEmpty, 0.62f, 0.62f), (ItemShield, 0.62f, 0.62f), (ItemShieldEmpty, 0.62f, 0.62f),
        (ItemBomb, 0.62f, 0.62f), (ItemBombEmpty, 0.62f, 0.62f), (ItemMagnet, 0.62f, 0.62f), (ItemMagnetEmpty, 0.62f, 0.62f),
        (PickupPower, 0.56f, 0.56f), (PickupBoss, 0.56f, 0.56f), (PickupFreeze, 0.56f, 0.56f),
        (FxBombFlash, 6f, 10f), (FxMagnetField, 4f, 4f),
        (UiPanel, 1f, 1f), (UiButton, 1f, 1f), (UiButtonYellow, 1f, 1f), (UiButtonBlue, 1f, 1f),
        (UiIconCoin, 1f, 1f), (UiIconGem, 1f, 1f), (UiIconTrophy, 1f, 1f), (UiBarBack, 1f, 1f), (UiBarFill, 1f, 1f), (UiCircle, 1f, 1f),
        (UiIconStar, 1f, 1f), (UiIconBall, 1f, 1f), (UiIconUpgrade, 1f, 1f), (UiIconPlay, 1f, 1f), (UiIconFlag, 1f, 1f),
        (UiIconCheck, 1f, 1f), (UiIconGift, 1f, 1f),
        (UiTile, 1f, 1f), (UiTileToday, 1f, 1f), (UiIconGear, 1f, 1f), (UiIconCannon, 1f, 1f),
        (UiIconSoundOn, 1f, 1f), (UiIconSoundOff, 1f, 1f), (UiIconMusicOn, 1f, 1f), (UiIconMusicOff, 1f, 1f),
        (UiIconVibrationOn, 1f, 1f), (UiIconVibrationOff, 1f, 1f), (UiToggleOn, 2f, 1f), (UiToggleOff, 2f, 1f),
        .. CannonPieces(),
        (UiAvatar0, 1f, 1f), (UiAvatar1, 1f, 1f), (UiAvatar2, 1f, 1f), (UiAvatar3, 1f, 1f), (UiAvatar4, 1f, 1f), (UiAvatar5, 1f, 1f),
    ];

    /// <summary>
    /// Runs while All is being built and reads CannonSizes, which must be set by then. Three pieces
    /// for each of ten cannons, plus an arm and a hand for four of them, make 10 x 3 + 4 x 2 = 38
    /// entries. Cannon 0 gives a wheel, slab and gun; cannon 1 adds an arm of 0.42 by 0.16 and a
    /// hand of 0.22 by 0.44.
    /// </summary>
    static IEnumerable<(string, float, float)> CannonPieces()
    {
        for (var i = 0; i < CannonSizes.Count; i++)
        {
            var (wheel, slab, gun, arm, hand) = CannonSizes[i];
            yield return (CannonWheel(i), wheel, wheel);
            yield return (CannonSlab(i), slab.X, slab.Y);
            yield return (CannonGun(i), gun.X, gun.Y);
            // A zero arm size, the default, marks a cannon without arms. The arm alone decides: a
            // hand size beside a default arm would not be listed.
            if (arm == default) continue;
            yield return (CannonArm(i), arm.X, arm.Y);
            yield return (CannonHand(i), hand.X, hand.Y);
        }
    }

    /// <summary>
    /// Declared after All because it is filled from it: placed above, it would find All still null.
    /// Matching is exact and case-sensitive, the default for strings in a HashSet.
    /// </summary>
    static readonly HashSet<string> Known = [.. All.Select(s => s.id)];

    /// <summary>Whether the game has a picture of that id.</summary>
    public static bool IsKnown(string? id) => id != null && Known.Contains(id);

    /// <summary>Tells the engine every sprite's world size; done once per process.</summary>
    public static void Register()
    {
        // Cannon pieces need no separate pass, as All already contains them. Nothing here stops a
        // second run, so keeping to one call is up to the caller.
        foreach (var (id, w, h) in All) SpriteCatalog.Register(id, w, h);
    }
}
