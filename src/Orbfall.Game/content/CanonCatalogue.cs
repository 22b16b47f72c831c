using System.Numerics;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Content;

/// <summary>
/// The ten cannons as the scene holds them: names, gold prices, pictures and the layout of their
/// pieces, and the animations that swing the robots' arms and time the missile and rocket volleys.
/// </summary>
public static class CanonCatalogue
{
    public const int Greenland = 0, LaserCutter = 1, AutoMissiles = 2, Colorador = 3, Plunger = 4, Tanker = 5,
        Ufo = 6, FireworkRocket = 7, ElectricShock = 8, Soundwave = 9;

    /// <summary>Language keys of the names; the last cannon has none and always shows its own name.</summary>
    public static readonly string[] KeyNames =
        ["greenland", "laser_cutter", "auto_missiles", "colorador", "plunger", "tanker", "ufo", "fireword_rocket", "electric_shock", ""];

    public const string LaserAnimation = "canon_laser", MissleAnimation = "canon_missle", FireworkAnimation = "canon_firework",
        ElectricAnimation = "canon_electric", SoundAnimation = "canon_sound";

    /// <summary>Seconds between two missile volleys and between two rocket volleys.</summary>
    public const float MissleVolleySeconds = 0.5f, FireworkVolleySeconds = 0.8f;

    /// <summary>Where the sound cannon's speakers stop: they turn this far either way, and rest there a moment.</summary>
    public const float SpeakerSwing = 30f;

    const float SpeakerSweepSeconds = 0.4f, SpeakerRestSeconds = 0.05f;

    /// <summary>A fresh copy of the catalogue, in index order.</summary>
    public static Canon[] Records() =>
    [
        Plain(Greenland, "Greenland", 0),
        Robot(LaserCutter, "Laser Cutter", 0, LaserAnimation, handTilt: 0f),
        Robot(AutoMissiles, "Auto Missiles", 0, MissleAnimation, handTilt: 8f),
        Plain(Colorador, "Colorador", 1500),
        Plain(Plunger, "Plunger", 0),
        Plain(Tanker, "Tanker", 4000, wheelSpacing: 0.42f),
        Plain(Ufo, "UFO", 8000, standsAt: Tuning.CannonY + 0.08f),
        Plain(FireworkRocket, "Firework Rocket", 0, FireworkAnimation),
        Robot(ElectricShock, "Electric Shock", 0, ElectricAnimation, handTilt: 0f),
        Robot(Soundwave, "Soundwave", 12000, SoundAnimation, handTilt: 0f),
    ];

    /// <summary>A cannon on wheels; the pieces stack from the floor up.</summary>
    static Canon Plain(int index, string name, int price, string animation = "", float wheelSpacing = 0.36f, float standsAt = Tuning.CannonY)
    {
        var (wheel, slab, gun, _, _) = Sprites.CannonSizes[index];
        var wheelY = wheel / 2f;
        var slabY = wheel * 0.55f + slab.Y / 2f;
        return new Canon
        {
            index = index,
            price = price,
            canonName = name,
            animationName = animation,
            wheel = Sprites.CannonWheel(index),
            slab = Sprites.CannonSlab(index),
            gun = Sprites.CannonGun(index),
            player_yPosition = standsAt,
            slab_yPosition = slabY,
            // The barrel stands on the slab, its foot hidden behind it.
            gun_yPosition = slabY + slab.Y * 0.2f + gun.Y / 2f,
            wheel1Position = new Vector3(-wheelSpacing, wheelY, 0f),
            wheel2Position = new Vector3(0f, wheelY, 0f),
            wheel3Position = new Vector3(wheelSpacing, wheelY, 0f),
        };
    }

    /// <summary>A robot: two wheels, and on each side an arm rising from the slab with a hand that points up.</summary>
    static Canon Robot(int index, string name, int price, string animation, float handTilt)
    {
        var c = Plain(index, name, price, animation);
        var (_, slab, _, arm, hand) = Sprites.CannonSizes[index];
        c.isRobot = true;
        var shoulder = new Vector2(slab.X / 2f + arm.X * 0.3f, c.slab_yPosition + slab.Y * 0.2f);
        var wrist = new Vector2(shoulder.X + arm.X * 0.4f, shoulder.Y + arm.X * 0.25f + hand.Y * 0.35f);
        c.armleft1 = c.armright1 = Sprites.CannonArm(index);
        c.armleft2 = c.armright2 = Sprites.CannonHand(index);
        c.armleft1Position = new Vector3(-shoulder.X, shoulder.Y, 0f);
        c.armright1Position = new Vector3(shoulder.X, shoulder.Y, 0f);
        c.armleft2Position = new Vector3(-wrist.X, wrist.Y, 0f);
        c.armright2Position = new Vector3(wrist.X, wrist.Y, 0f);
        // The arms rise outwards; the hands lean outwards by handTilt.
        c.armleft1Rotate = new Vector3(0f, 0f, -35f);
        c.armright1Rotate = new Vector3(0f, 0f, 35f);
        c.armleft2Rotate = new Vector3(0f, 0f, handTilt);
        c.armright2Rotate = new Vector3(0f, 0f, -handTilt);
        return c;
    }

    /// <summary>The cannon's animations; the robot hands are the cannon's children 7 (left) and 9 (right).</summary>
    public static AnimatorController Animations()
    {
        var missles = new AnimationState(MissleAnimation, MissleVolleySeconds, loop: true);
        missles.events.Add((MissleVolleySeconds / 2f, "MissleShoot"));
        var fireworks = new AnimationState(FireworkAnimation, FireworkVolleySeconds, loop: true);
        fireworks.events.Add((FireworkVolleySeconds / 2f, "FireworkShoot"));
        var controller = new AnimatorController { defaultState = Canon.DefaultAnimation }
            .Add(new AnimationState(Canon.DefaultAnimation, 1f, loop: true))
            .Add(new AnimationState(LaserAnimation, 1.6f, loop: true, (a, t) => TurnHands(a, 5f * MathF.Sin(t * MathF.Tau))))
            .Add(missles)
            .Add(fireworks)
            .Add(new AnimationState(ElectricAnimation, 0.12f, loop: true, (a, t) => TurnHands(a, t < 0.5f ? 1.5f : -1.5f)))
            .Add(new AnimationState(SoundAnimation, 2f * (SpeakerSweepSeconds + SpeakerRestSeconds), loop: true, (a, t) => TurnHands(a, SpeakerAngle(t))));
        return controller;
    }

    /// <summary>The left speaker's turn over one swing: across to the right end, a rest, back to the left end, a rest.</summary>
    static float SpeakerAngle(float t)
    {
        const float half = 0.5f;
        var sweep = SpeakerSweepSeconds / (SpeakerSweepSeconds + SpeakerRestSeconds) * half;
        var phase = t < half ? t : t - half;
        var from = t < half ? SpeakerSwing : -SpeakerSwing;
        if (phase >= sweep) return -from;
        var k = phase / sweep;
        var eased = k * k * (3f - 2f * k);
        return from + (-2f * from) * eased;
    }

    static void TurnHands(Animator a, float leftAngle)
    {
        var t = a.transform;
        if (t.childCount <= 9) return;
        t.GetChild(7).localRotationZ = leftAngle;
        t.GetChild(9).localRotationZ = -leftAngle;
    }
}
