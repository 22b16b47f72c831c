namespace Orbfall.Services;

/// <summary>Play on one level: games played on it in a row, the day of the last one and their mean progress.</summary>
public sealed class DataPlayModel
{
    public int lv = 1;
    public int num;
    public int day;
    public int progress;
}
