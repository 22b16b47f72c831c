namespace Orbfall.Waves;

/// <summary>One hand-made level: its time, mission targets and balls. The level editor fills and reads it.</summary>
public sealed class LevelConfig
{
    public int level;
    public int time;
    public int missionMonster;
    public int missionItems;
    public int missionAngels;
    public List<NumConfig> listNum = new();
}

/// <summary>One ball of a hand-made level.</summary>
public sealed class NumConfig
{
    public int num;
    public int time;
    public int hasItem;
    public int typeMission;
}
