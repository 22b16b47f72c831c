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
    /// <summary>The "tap to play" hint, shown while no game runs and no end panel is open.</summary>
    public GameObject? hint;

    protected internal override void Update()
    {
        var waiting = Game_Controller.isEnd && MainMenuUI.instance is { endUI.activeSelf: false };
        if (hint != null && hint.activeSelf != waiting) hint.SetActive(waiting);
        if (waiting && Input.GetMouseButtonDown(0)) StartEndless();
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

/// <summary>
/// Stands in for the end screen until it exists: it shows the game's score and gold, clears the
/// arena and stops the spawner; a press starts the next endless game.
/// </summary>
public sealed class SandboxEndPanel : Behaviour
{
    /// <summary>Real seconds before a press counts, so a press already under way as the game ends starts nothing.</summary>
    public const float PressDelay = 0.5f;

    public Text? scoreText, coinText;
    float _openedAt;

    protected internal override void OnEnable()
    {
        _openedAt = Time.unscaledTime;
        if (MainMenuUI.instance is { } display)
        {
            if (scoreText != null) scoreText.text = "Score " + display.score;
            if (coinText != null) coinText.text = "You get " + CoinUI.Format(display.coin) + " coins";
        }
        BallPool.Instance?.freeAll();
        Time.timeScale = 1f;
        Time.fixedDeltaTime = 0.02f;
        Spawner.instance?.DisableSpawner();
    }

    protected internal override void OnDisable()
    {
        if (MainMenuUI.instance is not { } display) return;
        display.score = 0;
        display.coin = 0;
    }

    protected internal override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || Time.unscaledTime - _openedAt < PressDelay) return;
        gameObject.SetActive(false);
        if (Spawner.instance?.endlessSpawner?.GetComponent<SpawnBall>() is { } endless) endless.Number = SpawnBall.StartNumber;
        SandboxStart.StartEndless();
    }
}
