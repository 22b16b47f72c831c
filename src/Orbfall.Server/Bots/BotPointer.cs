using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Versus;

namespace Orbfall.Server.Bots;

/// <summary>
/// How well a pointer plays: it looks where the lowest ball is every <see cref="ReactionSeconds"/>, aims
/// within <see cref="AimNoise"/> world units of it, and moves the finger there at up to
/// <see cref="FingerSpeed"/> world units a second (a computer's finger lands at once).
/// </summary>
public readonly record struct BotSkill(float ReactionSeconds, float AimNoise, float FingerSpeed = float.PositiveInfinity)
{
    /// <summary>
    /// The bot's rule: reaction and noise shrink as the opponent's trophies grow, from 0.52 s and 1.3
    /// units at none to 0.22 s and 0.4 units at 40 and more, so a new player meets a slow, loose bot and a
    /// seasoned one a quick, tight bot. Tuned with the win-rate benchmark (bench/Orbfall.Bench.Bots) so a
    /// player wins about half the matches at any trophy count; the bot's finger lands at once, so it
    /// looks a little slower and aims a little looser than the player it meets.
    /// </summary>
    public static BotSkill For(int opponentTrophies)
    {
        var t = Math.Clamp(opponentTrophies, 0, 40) / 40f;
        return new BotSkill(0.52f - 0.30f * t, 1.3f - 0.9f * t);
    }
}

/// <summary>
/// A computer's finger on a headless world's arena during a match: it keeps the finger down under the
/// lowest ball of its own arena as its skill allows, taps a stunned cannon free, and lifts now and then.
/// </summary>
public sealed class BotPointer(HeadlessHost host, Random random)
{
    /// <summary>Frames between a stunned cannon's taps: about seven taps a second, as a player frees it.</summary>
    const int StunTapFrames = 4;

    readonly List<GameObject> _balls = new();
    float _sinceLook = float.MaxValue, _held = 10f, _targetX, _fingerX, _stunned;
    int _tapFrames;

    public BotSkill Skill { get; set; } = BotSkill.For(0);

    /// <summary>One frame of the match, before the world steps.</summary>
    public void Play()
    {
        var dt = host.Options.FrameSeconds;
        _sinceLook += dt;
        if (_sinceLook >= Skill.ReactionSeconds)
        {
            _sinceLook = 0;
            GameObject.FindGameObjectsWithTag(Ball.Tag, _balls);
            Transform? lowest = null;
            foreach (var ball in _balls)
            {
                var at = ball.transform;
                if (at.position.X < OnlineSpawner.OpponentOffset / 2f && (lowest == null || at.position.Y < lowest.position.Y)) lowest = at;
            }
            // With no ball in sight it wanders, as a player's finger does while waiting for the next.
            _targetX = lowest != null
                ? lowest.position.X + (random.NextSingle() * 2f - 1f) * Skill.AimNoise
                : Math.Clamp(_targetX + (random.NextSingle() * 2f - 1f) * 1.5f, -2.5f, 2.5f);
        }
        var step = Skill.FingerSpeed * dt;
        _fingerX = Math.Abs(_targetX - _fingerX) <= step ? _targetX : _fingerX + MathF.CopySign(step, _targetX - _fingerX);
        var finger = new Vector3(_fingerX, 0f, 0f);

        // A stunned cannon is freed by taps: quick ones, once the stun has been noticed.
        _stunned = PlayerController.instance is { canMove: false } && !PlayerController.canShoot ? _stunned + dt : 0f;
        if (_stunned >= Skill.ReactionSeconds)
        {
            if (++_tapFrames % StunTapFrames == 0) host.Release();
            else host.PressWorld(finger);
            return;
        }
        // A touch that began over the introduction belongs to it: the finger lifts and lands again now and then.
        _held += dt;
        if (_held > 4f)
        {
            _held = 0;
            host.Release();
        }
        else host.PressWorld(finger);
    }
}
