/*
 * Settles a cleared level as soon as its panel is enabled: OnEnable advances the stored level,
 * pays the gems, updates the counters and only then starts the ShowAd coroutine. That coroutine
 * holds the continue button back until the advert's turn has passed. ContinueButton then clears
 * the end flags and spawns, relying on the level number OnEnable has already stored. Each enabling
 * counts as one win, so showing the panel again advances and pays again.
 */
using System.Collections;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;
using Orbfall.Waves;

namespace Orbfall.Screens;

/// <summary>The win screen, 2 seconds after a level is cleared: the gem bonus, the next level, and an interstitial.</summary>
public sealed class WinUI : Behaviour
{
    static readonly WaitForSeconds BeforeAdvert = new(0.5f);
    static readonly WaitForSeconds BeforeContinue = new(1f);

    /// <summary>
    /// When unset, score and coins show as 0 and the highest level is not updated.
    /// </summary>
    public MainMenuUI? mainMenu;

    /// <summary>Celebration, shown while the screen is up.</summary>
    public GameObject? particle;

    /// <summary>The level just cleared, and the next one.</summary>
    public Text? levelText, levelText2;

    public Text? scoreText, coinText, gemText;
    public Button? continueButton;

    /// <summary>Gems for clearing a level: more for every fifth.</summary>
    public static int GemsFor(int level) => level % 5 == 0 ? 10 : 5;

    protected internal override void OnEnable()
    {
        particle?.SetActive(true);
        // Read before the store is advanced, because the gems, events and records below belong to
        // the finished level. With 10 stored, the screen shows 10 and 11, 11 is saved and
        // GemsFor(10) pays 10 gems; 11 would pay 5.
        var cleared = StoreKeys.CurrentLevel.Get();
        var next = cleared + 1;
        if (levelText != null) levelText.text = cleared.ToString();
        StoreKeys.CurrentLevel.Set(next);
        if (levelText2 != null) levelText2.text = next.ToString();
        if (scoreText != null) scoreText.text = (mainMenu?.score ?? 0).ToString();
        if (coinText != null) coinText.text = "+" + (mainMenu?.coin ?? 0);

        var gems = GemsFor(cleared);
        if (gemText != null) gemText.text = "+" + gems;
        PlayerprefController.AddIntValue(StoreKeys.Gear, gems);
        CoinUI.instance?.SetGearText();

        Time.timeScale = 1f;
        Time.fixedDeltaTime = 0.02f;

        var controller = Game_Controller.instance;
        if (Game_Controller.gameMode == Game_Controller.ModeLevel)
        {
            // The stored count mirrors the controller's, which reads it back at the next start.
            if (controller != null) StoreKeys.MissionChallenge.Set(++controller.countLevel);
            StoreKeys.PlayedTime.Set(0);
            var remote = FIRhelper.Instance;
            remote?.logEvent("pass_level" + cleared);
            remote?.logEvent("play_level" + next);
            remote?.setUserProperty("pass_level", cleared.ToString());
            mainMenu?.SetHightLevel(cleared);
            SocialHelper.Instance?.GameEnded(levelMode: true, cleared, mainMenu?.score ?? 0);
        }

        // Unlike the mission count above, this one grows in every mode.
        if (controller != null) StoreKeys.MissionPass.Set(++controller.countPass);
        controller?.SetCompleteStatus();
        controller?.CheckDailyQuestButton();
        CanonTrialController.instance?.SetToDefault();
        ItemParrent.instance?.DisableItemEffect();

        // Locked before the coroutine starts; ShowAd unlocks it after 0.5 + 1 = 1.5 seconds of
        // waits.
        if (continueButton != null) continueButton.interactable = false;
        StartCoroutine(ShowAd());
        PlayerprefController.AddIntValue(StoreKeys.LevelAchievement, 1);
    }

    protected internal override void OnDisable() => particle?.SetActive(false);

    /// <summary>A counted interstitial opportunity, then the continue button.</summary>
    IEnumerator ShowAd()
    {
        yield return BeforeAdvert;
        // No callback is passed, so the unlocking below depends on the wait alone, not on the
        // advert's outcome.
        MediationAdsHelper.Instance?.showFull(true, null);
        yield return BeforeContinue;
        if (continueButton != null) continueButton.interactable = true;
    }

    /// <summary>The next level starts.</summary>
    public void ContinueButton()
    {
        if (FIRhelper.Instance is { } remote)
        {
            remote.increaseCountPlay();
            remote.currProgressPlay = 0;
        }
        Background.instance?.SetBackground();
        // PauseUI.PauseButton ignores presses while this is true, so the next level could not be
        // paused without the reset.
        Game_Controller.isEnd = false;
        Game_Controller.isRealEnd = false;
        Spawner.instance?.LevelSpawn();
        CanonTrialController.instance?.SetToDefault();
        CanonTrialController.instance?.CheckTrial();
    }

    public void ShareButton() => FBHelper.ShareTheGame();
}
