using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>
/// What the special weapons share, whichever cannon fires them (<see cref="WeaponCannon"/>): the
/// cannons that carry one, their timings and places, and the arena each shot belongs to. Every shot is
/// claimed for one arena: its contact layer meets only that arena's balls, and a missile steers to that
/// arena's balls, so the opponent's fire never touches the player's balls however it flies.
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

    /// <summary>The sound cannon's left arm, turned <paramref name="turn"/> degrees, stands at one end of its swing.</summary>
    public static bool AtSpeakerEnd(float turn)
    {
        var angle = turn % 360f;
        if (angle < 0f) angle += 360f;
        return MathF.Abs(angle - SpeakerEnd) <= SpeakerEndTolerance || MathF.Abs(angle - (360f - SpeakerEnd)) <= SpeakerEndTolerance;
    }
}
