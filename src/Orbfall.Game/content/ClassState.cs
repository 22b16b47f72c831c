using System.Reflection;
using Orbfall.Arena;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;
using Orbfall.Versus;
using Orbfall.Waves;

namespace Orbfall.Content;

/// <summary>
/// Every class-level field of the game, set back to its initial value. A new world starts from here,
/// so that no run (and no test) inherits the state of the one before. A class with class-level
/// fields adds its reset below.
/// </summary>
public static class ClassState
{
    /// <summary>
    /// Every class-level field of the game's own code as it stands now, so that a host running two
    /// worlds in one process (two players of a versus match) can put each world's back when it runs it.
    /// </summary>
    public static Snapshot Capture()
    {
        var values = new object?[Fields.Length];
        for (var i = 0; i < Fields.Length; i++) values[i] = Fields[i].GetValue(null);
        return new Snapshot(values);
    }

    public static void Restore(Snapshot snapshot)
    {
        for (var i = 0; i < Fields.Length; i++) Fields[i].SetValue(null, snapshot.values[i]);
    }

    public sealed class Snapshot
    {
        internal readonly object?[] values;

        internal Snapshot(object?[] values) => this.values = values;
    }

    // The engine's own state belongs to its world; read-only class fields are shared tables.
    static readonly FieldInfo[] Fields = typeof(ClassState).Assembly.GetTypes()
        .Where(t => t.Namespace is { } ns && ns.StartsWith("Orbfall.", StringComparison.Ordinal) && ns != "Orbfall.Platform" && !t.ContainsGenericParameters)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly)
        .ToArray();

    public static void ResetAll()
    {
        MutilLanguage.ResetClassState();
        SwichModeUI.instance = null;
        MainUI.instance = null;
        GuideControl.ResetClassState();
        EndUI.ResetClassState();
        UpgradePanel.ResetClassState();
        UpgradeUI.ResetClassState();
        MissionPanel.ResetClassState();
        MissionPanel2.ResetClassState();
        MissionPanel3.ResetClassState();
        MissionPanel4.ResetClassState();
        MissionPanel5.ResetClassState();
        DailyMissionUI.ResetClassState();
        Game_Controller.ResetClassState();
        PlayerController.ResetClassState();
        KeyBindings.ResetClassState();
        Ball.ResetClassState();
        BallPool.Instance = null;
        Spawner.instance = null;
        PoolController.instance = null;
        EdgeControll.Instance = null;
        MainMenuUI.ResetClassState();
        Background.instance = null;
        BGBoss.instance = null;
        CameraShake.instance = null;
        EffectController.instance = null;
        ItemParrent.instance = null;
        CoinUI.instance = null;
        LevelSpawnBall.ResetClassState();
        BossBase.ResetClassState();
        NewFormula.ResetClassState();
        EditLevel.ResetClassState();
        DataManager.Instance = null;
        EffectSound.instance = null;
        Social_UI.instance = null;
        FIRhelper.ResetClassState();
        MediationAdsHelper.ResetClassState();
        AdvHelper.ResetClassState();
        Loadingadsstrt.ResetClassState();
        FBHelper.ResetClassState();
        AppFlyerHelper.ResetClassState();
        GameHelper.ResetClassState();
        Toast.ResetClassState();
        SoundController.ResetClassState();
        CanonTrialController.ResetClassState();
        SnapScroll.instance = null;
        CanonSciptableObject.ResetClassState();
        PopupControl.ResetClassState();
        MultiplayerController.ResetClassState();
        Ball2.ResetClassState();
        Player2Controller.ResetClassState();
        SocialHelper.ResetClassState();
        SDKManager.ResetClassState();
    }
}
