using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Arena;

/// <summary>
/// The special weapons as a cannon fires them: the player's cannon on the own arena, and the imitation of
/// the opponent's cannon on the opponent's half. Every shot is claimed for one arena: its contact layer
/// meets only that arena's balls, and a missile steers to that arena's balls, so the opponent's fire
/// never touches the player's balls however it flies.
/// </summary>
public static class SpecialWeapons
{
    /// <summary>Catalogue indices of the cannons with a special weapon.</summary>
    public const int LaserCannon = 1, MissleCannon = 2, FireworkCannon = 7, ElectricCannon = 8, SoundCannon = 9;

    /// <summary>Least milliseconds between two beam sounds of the laser and of the electric beam.</summary>
    public const long LaserSoundMilliseconds = 400, ElectricSoundMilliseconds = 200;

    /// <summary>Where rockets and sound waves leave the cannon: this far either side, this high.</summary>
    public const float LauncherSide = 0.38f, LauncherHeight = 0.5f;

    /// <summary>A missile leaves an arm this far above it.</summary>
    public const float MissleAboveArm = 0.1f;

    /// <summary>The sound cannon's left arm sends waves when it stands this close to ±30 degrees.</summary>
    const float SpeakerEnd = 30f, SpeakerEndTolerance = 0.1f;

    /// <summary>Puts a shot on the contact layer of the arena it belongs to.</summary>
    public static void Claim(GameObject shot, bool opponents) => shot.layer = opponents ? ContactLayers.OpponentShot : ContactLayers.Bullet;

    /// <summary>The shot belongs to the opponent's half.</summary>
    public static bool IsOpponents(GameObject shot) => shot.layer == ContactLayers.OpponentShot;

    /// <summary>Middle of the arena a shot belongs to.</summary>
    public static float ArenaCentre(GameObject shot) => IsOpponents(shot) ? Versus.OnlineSpawner.OpponentOffset : 0f;

    /// <summary>Shows or hides every beam; while they burn, <paramref name="sound"/> plays at most every <paramref name="soundEvery"/> ms.</summary>
    public static void Beams(GameObject[] beams, bool on, ref long lastSound, long soundEvery, string sound)
    {
        foreach (var beam in beams) beam.SetActive(on);
        if (!on) return;
        var now = SdkUtil.systemCurrentMiliseconds;
        if (now - lastSound <= soundEvery) return;
        EffectSound.instance?.PlayEffect(sound);
        lastSound = now;
    }

    /// <summary>Two sound waves each time the left arm stands at one end of its swing.</summary>
    public static void SoundWaves(Vector3 cannon, GameObject? leftArm, bool opponents)
    {
        if (leftArm == null) return;
        var turn = leftArm.transform.localRotationZ;
        var angle = turn % 360f;
        if (angle < 0f) angle += 360f;
        if (MathF.Abs(angle - SpeakerEnd) > SpeakerEndTolerance && MathF.Abs(angle - (360f - SpeakerEnd)) > SpeakerEndTolerance) return;
        SoundWave(cannon, 1, turn, opponents);
        SoundWave(cannon, -1, turn, opponents);
        EffectSound.instance?.PlayEffect(Sounds.SoundWave);
    }

    /// <summary>A sound wave at <paramref name="side"/> × 0.38 from the cannon, turned <paramref name="turn"/> degrees.</summary>
    public static void SoundWave(Vector3 cannon, int side, float turn, bool opponents)
    {
        if (PoolController.instance?.soundBulletPool is { } pool && pool.TryGet(LaunchPoint(cannon, side), turn, out var wave)) Claim(wave, opponents);
    }

    /// <summary>The launch sound and one missile from each arm, steering to <paramref name="targets"/>.</summary>
    public static void Missiles(Vector3 cannon, GameObject? leftArm, GameObject? rightArm, List<GameObject>? targets, bool opponents)
    {
        EffectSound.instance?.PlayEffect(Sounds.MissleLauch);
        Missile(cannon, rightArm, targets, opponents);
        Missile(cannon, leftArm, targets, opponents);
    }

    /// <summary>A missile at <paramref name="arm"/> (at the cannon without one), steering to the first of <paramref name="targets"/>.</summary>
    public static void Missile(Vector3 cannon, GameObject? arm, List<GameObject>? targets, bool opponents)
    {
        if (PoolController.instance?.missleBulletPool is not { } pool || !pool.TryGet(cannon, 0f, out var missle)) return;
        if (arm != null) missle.transform.position = arm.transform.position + new Vector3(0f, MissleAboveArm, 0f);
        Claim(missle, opponents);
        if (missle.GetComponent<MissleBullet>() is { } m) m.ball = targets;
    }

    /// <summary>Two rockets and their sound.</summary>
    public static void Rockets(Vector3 cannon, bool opponents)
    {
        Rocket(cannon, 1, opponents);
        Rocket(cannon, -1, opponents);
        EffectSound.instance?.PlayEffect(Sounds.FireworkFly);
    }

    /// <summary>A rocket at <paramref name="side"/> × 0.38 from the cannon, starting its flight; its sparks belong to the same arena.</summary>
    public static void Rocket(Vector3 cannon, int side, bool opponents)
    {
        if (PoolController.instance?.fireworkBulletPool is not { } pool || !pool.TryGet(LaunchPoint(cannon, side), 0f, out var rocket)) return;
        Claim(rocket, opponents);
        rocket.GetComponent<FireworkBullet>()?.LeantweenMove();
    }

    static Vector3 LaunchPoint(Vector3 cannon, int side) => cannon + new Vector3(side * LauncherSide, LauncherHeight, 0f);
}
