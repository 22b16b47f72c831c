using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Waves;

namespace Orbfall.Content;

/// <summary>
/// Stands in for the title screen until it exists: the first press starts an endless game, as the
/// title screen's tap to play does.
/// </summary>
public sealed class SandboxStart : Behaviour
{
    /// <summary>The "tap to play" hint, shown while no game runs and no end panel is open; a press on a panel is the panel's.</summary>
    public GameObject? hint;

    /// <summary>As the title screen's start-up does, the first game gets its second chance.</summary>
    protected internal override void Start() => Game_Controller.secondChance = true;

    protected internal override void Update()
    {
        var waiting = Game_Controller.isEnd && MainMenuUI.instance is { endUI.activeSelf: false };
        if (hint != null && hint.activeSelf != waiting) hint.SetActive(waiting);
        if (waiting && Input.GetMouseButtonDown(0) && !EventSystem.IsPointerOverGameObject()) StartEndless();
    }

    /// <summary>What the title screen does when an endless game starts: mode, flags, fire rate, display, spawner.</summary>
    public static void StartEndless()
    {
        Game_Controller.gameMode = Game_Controller.ModeEndless;
        Game_Controller.isEnd = false;
        Game_Controller.isRealEnd = false;
        if (PlayerController.instance is { } cannon)
        {
            cannon.ResetPlayer();
            cannon.SetFireRate(StoreKeys.BulletPerSecond.Get());
        }
        CoinUI.instance?.SetCoinText();
        CoinUI.instance?.SetGearText();
        MainMenuUI.instance?.gameObject.SetActive(true);
        Spawner.instance?.Spawn();
    }
}
