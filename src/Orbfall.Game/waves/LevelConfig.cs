using System.Text;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Waves;

/// <summary>
/// One hand-made level: its time, mission targets and balls. The level editor fills and reads it. Its
/// text form is one line: time#monster#items#angels# and the balls joined by ";", each ball written
/// as num,time,hasItem,typeMission in decimal integers.
/// <para>
/// Texts come from the store, so they are read defensively: a text that is not a level in that form
/// (a wrong count of parts, a part that is not a number, an item or mission value outside its range,
/// more balls than <see cref="MostBalls"/>, more than <see cref="LongestText"/> characters) is refused
/// with the reason in the log, and the record keeps what it held before. The one loose piece is the
/// empty ball list, which reads as one ball of zeros, as a level without balls always has.
/// </para>
/// </summary>
public sealed class LevelConfig
{
    public const int MostBalls = 1000;
    public const int LongestText = 64 * 1024;

    public int level;
    public int time;
    public int missionMonster;
    public int missionItems;
    public int missionAngels;
    public List<NumConfig> listNum = new();

    /// <summary>Sets <see cref="level"/> to <paramref name="lv"/> and reads the level text; false (logged) when the text is refused.</summary>
    public bool initWithStringData(string? data, int lv)
    {
        level = lv;
        if (!TryParse(data, out var head, out var balls, out var reason))
        {
            Log.Warning($"level {lv}: definition refused: {reason}");
            return false;
        }
        (time, missionMonster, missionItems, missionAngels) = head;
        listNum = balls;
        return true;
    }

    /// <summary>Replaces <see cref="listNum"/> by the balls of a ";"-joined text; false (logged, list kept) when it is refused.</summary>
    public bool initListNum(string? data)
    {
        var balls = new List<NumConfig>();
        if (!TryParseBalls(data ?? "", balls, out var reason))
        {
            Log.Warning($"level {level}: ball list refused: {reason}");
            return false;
        }
        listNum = balls;
        return true;
    }

    public string toDataString() =>
        new StringBuilder().Append(time).Append('#').Append(missionMonster).Append('#').Append(missionItems).Append('#')
            .Append(missionAngels).Append('#').Append(listNumtoString()).ToString();

    /// <summary>The balls joined by ";"; the empty text when there are none.</summary>
    public string listNumtoString()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < listNum.Count; i++)
        {
            if (i > 0) sb.Append(';');
            listNum[i].WriteTo(sb);
        }
        return sb.ToString();
    }

    static bool TryParse(string? data, out (int, int, int, int) head, out List<NumConfig> balls, out string reason)
    {
        head = default;
        balls = new List<NumConfig>();
        if (data == null)
        {
            reason = "no text";
            return false;
        }
        if (data.Length > LongestText)
        {
            reason = $"{data.Length} characters, more than {LongestText}";
            return false;
        }
        var parts = data.Split('#');
        if (parts.Length != 5)
        {
            reason = $"{parts.Length} parts, not 5";
            return false;
        }
        var values = new int[4];
        for (var i = 0; i < 4; i++)
            if (!DecimalText.TryRead(parts[i], out values[i]))
            {
                reason = $"part {i + 1} '{Shorten(parts[i])}' is not a whole number";
                return false;
            }
        head = (values[0], values[1], values[2], values[3]);
        return TryParseBalls(parts[4], balls, out reason);
    }

    static bool TryParseBalls(string data, List<NumConfig> balls, out string reason)
    {
        var pieces = data.Split(';');
        if (pieces.Length > MostBalls)
        {
            reason = $"{pieces.Length} balls, more than {MostBalls}";
            return false;
        }
        // A level without balls writes an empty list, which reads as one piece with nothing in it: one ball of zeros.
        var noBalls = pieces.Length == 1 && pieces[0].Length == 0;
        for (var i = 0; i < pieces.Length; i++)
        {
            var ball = new NumConfig();
            if (!noBalls && !ball.TryRead(pieces[i], out reason))
            {
                reason = $"ball {i + 1}: {reason}";
                return false;
            }
            balls.Add(ball);
        }
        reason = "";
        return true;
    }

    internal static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "...";
}

/// <summary>One ball of a hand-made level.</summary>
public sealed class NumConfig
{
    public const int MostMissionType = 3;

    public int num;
    public int time;

    /// <summary>1 when the ball carries an item, else 0.</summary>
    public int hasItem;

    /// <summary>0 none, 1 monster, 2 item, 3 angel.</summary>
    public int typeMission;

    /// <summary>Reads "num,time,hasItem,typeMission"; false (logged, fields kept) when the text is refused.</summary>
    public bool initWithStringData(string? data)
    {
        if (TryRead(data ?? "", out var reason)) return true;
        Log.Warning($"level ball refused: {reason}");
        return false;
    }

    public string toDataString()
    {
        var sb = new StringBuilder();
        WriteTo(sb);
        return sb.ToString();
    }

    internal void WriteTo(StringBuilder sb) => sb.Append(num).Append(',').Append(time).Append(',').Append(hasItem).Append(',').Append(typeMission);

    internal bool TryRead(string data, out string reason)
    {
        var parts = data.Split(',');
        if (parts.Length != 4)
        {
            reason = $"{parts.Length} fields, not 4";
            return false;
        }
        var v = new int[4];
        for (var i = 0; i < 4; i++)
            if (!DecimalText.TryRead(parts[i], out v[i]))
            {
                reason = $"field {i + 1} '{LevelConfig.Shorten(parts[i])}' is not a whole number";
                return false;
            }
        if (v[2] is not (0 or 1))
        {
            reason = $"item mark {v[2]}, not 0 or 1";
            return false;
        }
        if (v[3] < 0 || v[3] > MostMissionType)
        {
            reason = $"mission type {v[3]}, not 0 to {MostMissionType}";
            return false;
        }
        (num, time, hasItem, typeMission) = (v[0], v[1], v[2], v[3]);
        reason = "";
        return true;
    }
}

/// <summary>The whole numbers of the game's text forms: an optional minus sign and decimal digits, within 32 bits, nothing else.</summary>
public static class DecimalText
{
    public static bool TryRead(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        var negative = text.Length > 0 && text[0] == '-';
        var digits = negative ? text[1..] : text;
        if (digits.Length == 0 || digits.Length > 10) return false;
        long v = 0;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9') return false;
            v = v * 10 + (c - '0');
        }
        if (negative) v = -v;
        if (v is < int.MinValue or > int.MaxValue) return false;
        value = (int)v;
        return true;
    }
}

/// <summary>The hand-made levels in the store: level n under "CF_Level_" + n, from 1, up to the first missing one.</summary>
public static class LevelDefinitions
{
    public const int MostLevels = 300;

    /// <summary>
    /// Clears <paramref name="into"/> and loads the stored levels in order, stopping at the first empty
    /// text, after <see cref="MostLevels"/>, or at a text that is refused (the levels before it stay).
    /// </summary>
    public static void Load(List<LevelConfig> into)
    {
        into.Clear();
        for (var n = 1; n <= MostLevels; n++)
        {
            var text = StoreKeys.LevelDefinition(n).Get();
            if (text.Length == 0) return;
            var config = new LevelConfig();
            if (!config.initWithStringData(text, n)) return;
            into.Add(config);
        }
    }

    /// <summary>Stores the level's text form under its number.</summary>
    public static void Save(LevelConfig config)
    {
        if (config.level < 1)
        {
            Log.Warning($"level {config.level}: not stored, levels are numbered from 1");
            return;
        }
        StoreKeys.LevelDefinition(config.level).Set(config.toDataString());
    }
}
