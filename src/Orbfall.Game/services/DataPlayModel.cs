namespace Orbfall.Services;

/// <summary>The record of play on one level: games lost on it in a row, their mean progress and the day of the last.</summary>
public sealed class DataPlayModel
{
    public int lv = 1;
    public int num;
    public int day = 1;
    public int progress;

    /// <summary>"lv,num,progress,day".</summary>
    public override string ToString() => string.Format("{0},{1},{2},{3}", lv, num, progress, day);

    /// <summary>Reads the text form; any other shape gives a new record (level 1, no games, day 1).</summary>
    public static DataPlayModel Parse(string text)
    {
        var pieces = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 4
            && int.TryParse(pieces[0], out var lv) && int.TryParse(pieces[1], out var num)
            && int.TryParse(pieces[2], out var progress) && int.TryParse(pieces[3], out var day))
            return new DataPlayModel { lv = lv, num = num, progress = progress, day = day };
        return new DataPlayModel();
    }
}
