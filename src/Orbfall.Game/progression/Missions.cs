using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Progression;

/// <summary>
/// The amounts of the missions and the daily quest. They grow with the cannon's damage: d is the
/// stored damage with its fraction cut off, read at the moment of use.
/// </summary>
public static class Missions
{
    /// <summary>The damage whole: 1.5 gives 1, 7.3 gives 7 (a damage beyond the integers is held at the largest).</summary>
    public static int d
    {
        get
        {
            var damage = StoreKeys.Damage.Get();
            if (float.IsNaN(damage) || damage <= 0f) return 0;
            return damage >= int.MaxValue ? int.MaxValue : (int)damage;
        }
    }

    /// <summary>Gold of one mission's reward.</summary>
    public static int MissionReward => Times(d, 50);

    /// <summary>Gold of quest reward 1, unlocked by the first mission reward of the day.</summary>
    public static int QuestReward1 => Times(d, 100);

    /// <summary>Gold of quest reward 2, unlocked by the third.</summary>
    public static int QuestReward2 => Times(d, 200);

    /// <summary>Gems of quest reward 3, unlocked by the fifth: d while the damage is at most 5, then 5.</summary>
    public static int QuestReward3 => StoreKeys.Damage.Get() <= 5f ? d : 5;

    /// <summary>A product held at the largest integer, so a huge damage cannot wrap a target or a reward negative.</summary>
    internal static int Times(int a, int b) => (int)Math.Min((long)a * b, int.MaxValue);
}

/// <summary>One mission: the counters whose sum is its progress, its target, and its text.</summary>
public sealed class MissionGoal
{
    readonly IntKey[] _counters;
    readonly int _target;
    readonly bool _targetPerDamage;
    readonly string? _textKey;
    readonly string _defaultText;

    MissionGoal(IntKey[] counters, int target, bool targetPerDamage, string? textKey, string defaultText)
    {
        _counters = counters;
        _target = target;
        _targetPerDamage = targetPerDamage;
        _textKey = textKey;
        _defaultText = defaultText;
    }

    /// <summary>A goal of a fixed target, with the text of <paramref name="textKey"/> or <paramref name="defaultText"/>.</summary>
    public static MissionGoal Fixed(int target, string? textKey, string defaultText, params IntKey[] counters) =>
        new(counters, target, false, textKey, defaultText);

    /// <summary>A score goal of d × <paramref name="perDamage"/> points; its text key is a format of the target.</summary>
    public static MissionGoal Score(int perDamage, string textKey) =>
        new([StoreKeys.MissionScore], perDamage, true, textKey, "");

    /// <summary>The sum of the goal's counters as stored.</summary>
    public int progress
    {
        get
        {
            long sum = 0;
            foreach (var c in _counters) sum += c.Get();
            return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        }
    }

    public int target => _targetPerDamage ? Missions.Times(Missions.d, _target) : _target;

    /// <summary>The mission's text in the language in force; a score goal writes its target into it.</summary>
    public string text
    {
        get
        {
            if (!_targetPerDamage)
                return _textKey == null ? _defaultText : MutilLanguage.Instance.getStringWithKey(_textKey, _defaultText);
            var target = this.target;
            var format = MutilLanguage.Instance.getStringWithKey(_textKey!, MutilLanguage.KeepText);
            if (format != MutilLanguage.KeepText)
            {
                try
                {
                    return string.Format(format, target);
                }
                catch (FormatException)
                {
                    Log.Warning($"mission text \"{_textKey}\" is not a format of one number: {format}");
                }
            }
            return "Earn " + target + " points";
        }
    }
}

/// <summary>
/// One of the five mission panels as the store keeps it: today's variant, the goal of each variant,
/// the completion and taken keys and the counters its daily reset clears.
/// </summary>
public sealed class MissionSlot
{
    readonly MissionGoal[] _goals;
    readonly IntKey[] _dailyCounters;

    MissionSlot(int panel, IntKey? variantKey, IntKey completeKey, IntKey takenKey, MissionGoal[] goals, IntKey[] dailyCounters)
    {
        this.panel = panel;
        this.variantKey = variantKey;
        this.completeKey = completeKey;
        this.takenKey = takenKey;
        _goals = goals;
        _dailyCounters = dailyCounters;
    }

    /// <summary>1 to 5.</summary>
    public int panel { get; }

    /// <summary>Where today's variant is kept; panel 5 has one fixed mission and no variant.</summary>
    public IntKey? variantKey { get; }

    /// <summary>1 once today's goal is reached.</summary>
    public IntKey completeKey { get; }

    /// <summary>1 once today's reward is taken.</summary>
    public IntKey takenKey { get; }

    public int variantCount => _goals.Length;

    /// <summary>Today's variant as stored (1 for the fixed panel).</summary>
    public int variant => variantKey?.Get() ?? 1;

    public bool IsValidVariant(int v) => v >= 1 && v <= _goals.Length;

    /// <summary>Today's goal; none while the stored variant is outside the table.</summary>
    public MissionGoal? goal => IsValidVariant(variant) ? _goals[variant - 1] : null;

    public bool isTaken => takenKey.Get() >= 1;

    /// <summary>Whether today's goal is reached by the stored counters (no key is written).</summary>
    public bool GoalReached => goal is { } g && g.progress >= g.target;

    /// <summary>Draws today's variant uniformly and stores it.</summary>
    public void DrawVariant() => variantKey?.Set(Rng.Range(1, _goals.Length + 1));

    /// <summary>
    /// Today's progress (capped at the target once reached) and target; a reached goal marks the panel
    /// complete, and only the daily reset clears that mark.
    /// </summary>
    public (int progress, int target) Success()
    {
        if (goal is not { } g) return (0, 0);
        var progress = g.progress;
        var target = g.target;
        if (progress < target) return (progress, target);
        completeKey.Set(1);
        return (target, target);
    }

    /// <summary>The panel's part of the daily reset: not complete, a new variant, not taken, its counters at 0.</summary>
    public void ResetForNewDay()
    {
        completeKey.Set(0);
        DrawVariant();
        takenKey.Set(0);
        foreach (var c in _dailyCounters) c.Set(0);
    }

    static readonly IntKey Score = StoreKeys.MissionScore;
    static readonly IntKey BallDead = StoreKeys.MissionBallDead;
    static readonly IntKey Bps = StoreKeys.MissionUpgradeBps;
    static readonly IntKey Dmg = StoreKeys.MissionUpgradeDamage;
    static readonly IntKey Challenge = StoreKeys.MissionChallenge;
    static readonly IntKey Survival = StoreKeys.MissionSurvival;
    static readonly IntKey Pass = StoreKeys.MissionPass;

    public static readonly MissionSlot Panel1 = new(1, StoreKeys.MissionId1, StoreKeys.IsComplete1, StoreKeys.Receive1,
        [MissionGoal.Score(5000, "earn_5000_p"), MissionGoal.Score(10000, "earn_10000_p")],
        [Score]);

    public static readonly MissionSlot Panel2 = new(2, StoreKeys.MissionId2, StoreKeys.IsComplete2, StoreKeys.Receive2,
        [
            MissionGoal.Fixed(500, "shoot_500", "Shoot 500 balls", BallDead),
            MissionGoal.Fixed(1000, "shoot_1000", "Shoot 1000 balls", BallDead),
        ],
        [BallDead]);

    public static readonly MissionSlot Panel3 = new(3, StoreKeys.MissionId3, StoreKeys.IsComplete3, StoreKeys.Receive3,
        [
            MissionGoal.Fixed(10, "upgrade_10", "Upgrade 10 times", Bps, Dmg),
            MissionGoal.Fixed(20, "upgrade_20", "Upgrade 20 times", Bps, Dmg),
            MissionGoal.Fixed(20, "upgrade_bps_20", "Upgrade BPS 20 times", Bps),
            MissionGoal.Fixed(20, "upgrade_damage_20", "Upgrade Damage 20 times", Dmg),
        ],
        [Bps, Dmg]);

    public static readonly MissionSlot Panel4 = new(4, StoreKeys.MissionId4, StoreKeys.IsComplete4, StoreKeys.Receive4,
        [
            MissionGoal.Fixed(50, "play_50", "Play 50 times", Challenge, Survival),
            MissionGoal.Fixed(100, "play_100", "Play 100 times", Challenge, Survival),
            MissionGoal.Fixed(50, "play_c_50_50", "Play Challenge mode 50 times (or pass 50 levels)", Challenge),
            MissionGoal.Fixed(50, "play_s_50", "Play Survival mode 50 times", Survival),
        ],
        [Challenge, Survival]);

    public static readonly MissionSlot Panel5 = new(5, null, StoreKeys.IsComplete5, StoreKeys.Receive5,
        [MissionGoal.Fixed(5, "pass_5_level", "Pass 5 level", Pass)],
        [Pass]);

    /// <summary>The five panels in order.</summary>
    public static readonly IReadOnlyList<MissionSlot> All = [Panel1, Panel2, Panel3, Panel4, Panel5];
}
