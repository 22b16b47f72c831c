using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Arena;

/// <summary>
/// A cannon that fires volleys from its table and the special weapon of the catalogue entry it wears:
/// the player's cannon on the own arena, and the opponent's cannon on the opponent's half. Both fire
/// through these operations; they differ only in what firing means for them, which balls their missiles
/// steer to, and which arena their shots belong to.
/// </summary>
public abstract class WeaponCannon : Behaviour
{
    /// <summary>Child numbers of the robot arms' hands, which the missiles leave from and the speakers turn with.</summary>
    const int LeftArmChild = 7, RightArmChild = 9;

    /// <summary>Seconds between two shots.</summary>
    public float fireRate { get; protected set; }

    /// <summary>Game time before which no shot is fired.</summary>
    public float nextFire1;

    /// <summary>Position in <see cref="listNumBullet"/> of the next shot.</summary>
    public int idxShoot;

    /// <summary>Bullets in each shot of a second.</summary>
    public List<int> listNumBullet = new();

    public GameObject? muzzleFlash;

    /// <summary>The laser cannon's beams and the shock cannon's, children of the cannon, shown while they fire.</summary>
    public GameObject[] laser = [], electric = [];

    /// <summary>Device-clock milliseconds when a beam's sound last played (laser and electric beam share it).</summary>
    public long tplaysoundElectric;

    public GameObject? leftArm, rightArm;

    /// <summary>Catalogue index of the weapon fired now (one without a weapon: none).</summary>
    protected abstract int WeaponIndex { get; }

    /// <summary>The finger is down and the cannon may shoot now.</summary>
    protected abstract bool Firing { get; }

    /// <summary>The shots belong to the opponent's half.</summary>
    protected abstract bool Opponents { get; }

    /// <summary>The balls in play that the missiles steer to.</summary>
    protected abstract List<GameObject>? Targets { get; }

    /// <summary>When a shot is due: its bullets from the volley table, the table moved on and the next shot timed.</summary>
    protected bool TryNextShot(out int bullets)
    {
        bullets = 0;
        var now = Time.time;
        if (now < nextFire1 - PlayerController.ShotTimeTolerance || listNumBullet.Count == 0) return false;
        nextFire1 = PlayerController.NextShotTime(now, nextFire1, fireRate);
        bullets = listNumBullet[idxShoot];
        idxShoot = (idxShoot + 1) % listNumBullet.Count;
        return true;
    }

    /// <summary>A fan of <paramref name="bullets"/> and the muzzle flash, with the power bonus's two slanted bullets while the cannon holds it.</summary>
    protected void FireShot(int bullets, bool bonus)
    {
        var at = transform.position;
        PlayerController.FireFan(at, bullets, Opponents);
        muzzleFlash?.SetActive(true);
        if (bonus) PlayerController.FireBonus(at, Opponents);
    }

    protected void FindArms()
    {
        leftArm = transform.GetChild(LeftArmChild).gameObject;
        rightArm = transform.GetChild(RightArmChild).gameObject;
    }

    /// <summary>
    /// The weapons that fire in every physics step: the beams burn while the cannon fires and go out the
    /// step it stops, the sound waves leave while it fires. Missiles and rockets come from the animation's events.
    /// </summary>
    protected void FireWeaponEachStep()
    {
        switch (WeaponIndex)
        {
            case SpecialWeapons.SoundCannon: SoundwaveShoot(); break;
            case SpecialWeapons.ElectricCannon: ElectricShoot(); break;
            case SpecialWeapons.LaserCannon: LaserShoot(); break;
        }
    }

    /// <summary>The laser beams burn while the cannon fires; their sound plays at most every 0.4 s.</summary>
    public void LaserShoot() => Beams(laser, SpecialWeapons.LaserSoundMilliseconds, Sounds.LaserHit);

    /// <summary>The electric beams, as the laser's; their sound plays at most every 0.2 s.</summary>
    public void ElectricShoot() => Beams(electric, SpecialWeapons.ElectricSoundMilliseconds, Sounds.ElectricShock);

    void Beams(GameObject[] beams, long soundEvery, string sound)
    {
        var on = Firing;
        foreach (var beam in beams) beam.SetActive(on);
        if (!on) return;
        var now = SdkUtil.systemCurrentMiliseconds;
        if (now - tplaysoundElectric <= soundEvery) return;
        EffectSound.instance?.PlayEffect(sound);
        tplaysoundElectric = now;
    }

    /// <summary>Two sound waves each time the left arm stands at one end of its swing.</summary>
    public void SoundwaveShoot()
    {
        if (!Firing || leftArm == null) return;
        var turn = leftArm.transform.localRotationZ;
        if (!SpecialWeapons.AtSpeakerEnd(turn)) return;
        SoundWave(1, turn);
        SoundWave(-1, turn);
        EffectSound.instance?.PlayEffect(Sounds.SoundWave);
    }

    /// <summary>The launch sound and one missile from each arm; the cannon's animation calls it once a volley.</summary>
    public void MissleShoot()
    {
        if (!VolleyAllowed) return;
        EffectSound.instance?.PlayEffect(Sounds.MissleLauch);
        CallMissleFromPool(1);
        CallMissleFromPool(-1);
    }

    /// <summary>Two rockets and their sound; the cannon's animation calls it once a volley.</summary>
    public void FireworkShoot()
    {
        if (!VolleyAllowed) return;
        CallFireworkFromPool(1);
        CallFireworkFromPool(-1);
        EffectSound.instance?.PlayEffect(Sounds.FireworkFly);
    }

    bool VolleyAllowed => Firing && !Game_Controller.isEnd && !Game_Controller.isPaused;

    /// <summary>A missile at the right arm (side 1) or the left arm (any other side), steering to the first of the targets.</summary>
    public void CallMissleFromPool(int side)
    {
        if (PoolController.instance?.missleBulletPool is not { } pool || !pool.TryGet(transform.position, 0f, out var missle)) return;
        if ((side == 1 ? rightArm : leftArm) is { } arm) missle.transform.position = arm.transform.position + new Vector3(0f, SpecialWeapons.MissleAboveArm, 0f);
        SpecialWeapons.Claim(missle, Opponents);
        if (missle.GetComponent<MissleBullet>() is { } m) m.ball = Targets;
    }

    /// <summary>A rocket at <paramref name="side"/> × 0.38 from the cannon, starting its flight; its sparks belong to the same arena.</summary>
    public void CallFireworkFromPool(int side)
    {
        if (PoolController.instance?.fireworkBulletPool is not { } pool || !pool.TryGet(LaunchPoint(side), 0f, out var rocket)) return;
        SpecialWeapons.Claim(rocket, Opponents);
        rocket.GetComponent<FireworkBullet>()?.LeantweenMove();
    }

    /// <summary>A sound wave at <paramref name="side"/> × 0.38 from the cannon, turned as the left arm.</summary>
    public void CallSoundFromPool(int side) => SoundWave(side, leftArm?.transform.localRotationZ ?? 0f);

    void SoundWave(int side, float turn)
    {
        if (PoolController.instance?.soundBulletPool is { } pool && pool.TryGet(LaunchPoint(side), turn, out var wave)) SpecialWeapons.Claim(wave, Opponents);
    }

    Vector3 LaunchPoint(int side) => transform.position + new Vector3(side * SpecialWeapons.LauncherSide, SpecialWeapons.LauncherHeight, 0f);
}
