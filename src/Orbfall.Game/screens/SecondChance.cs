using System.Collections;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Services;

namespace Orbfall.Screens;

/// <summary>
/// Offered once per game when a ball touches the cannon and a rewarded video could be shown: a
/// 4-second countdown during which a video buys the continuation of the game, with 2.5 s of shield.
/// </summary>
public sealed class SecondChance : Behaviour
{
    const int CountdownSeconds = 4;

    /// <summary>A video closed early opens the end screen this long after the close.</summary>
    const float EndScreenAfterVideo = 0.05f;

    static readonly WaitForSeconds OneSecond = new(1f);

    public Text? timmerText;

    /// <summary>Seconds left.</summary>
    public int timer = 3;

    /// <summary>The watch-video button.</summary>
    public Button? button;

    /// <summary>The cannon.</summary>
    public PlayerController? player;

    AdCallBack _onVideo = null!;

    protected internal override void Awake() =>
        // The network may call it on its own thread; its scene work goes to the main thread.
        _onVideo = state =>
        {
            if (state == AD_State.AD_REWARD_FAIL)
            {
                MainThreadDispatcher.Enqueue(LeaveFrozenGame);
                MainThreadDispatcher.Enqueue(openEnduiinadcb());
            }
            else if (state == AD_State.AD_REWARD) MainThreadDispatcher.Enqueue(ContinueAfterVideo);
        };

    protected internal override void OnEnable()
    {
        timer = CountdownSeconds;
        Time.timeScale = 1f;
        Time.fixedDeltaTime = 0.02f;
        if (button != null) button.interactable = true;
        ShowTimer();
        Game_Controller.isPaused = true;
        Game_Controller.instance?.PauseTween();
        StartCoroutine(Timercount());
    }

    void ShowTimer()
    {
        if (timmerText != null) timmerText.text = timer.ToString();
    }

    /// <summary>Shows 4, 3, 2, 1, 0 a second apart; at 0 the game ends.</summary>
    IEnumerator Timercount()
    {
        while (timer > 0)
        {
            yield return OneSecond;
            timer--;
            ShowTimer();
        }
        if (button != null) button.interactable = false;
        Game_Controller.instance?.ResumeTween();
        Game_Controller.isPaused = false;
        MainMenuUI.instance?.OpenEndUI();
        gameObject.SetActive(false);
    }

    /// <summary>One second chance per game; the countdown goes on meanwhile.</summary>
    public void SecondChanceButton()
    {
        Game_Controller.secondChance = false;
        if (MediationAdsHelper.Instance?.showGift(_onVideo) is not 0)
        {
            Toast.Instance?.show(EndUI.NoVideoText);
            LeaveFrozenGame();
            MainMenuUI.instance?.OpenEndUI();
        }
        FIRhelper.Instance?.increasecountClickSecond();
        FIRhelper.Instance?.logEvent("click_watch_video_second");
        AppFlyerHelper.Instance?.trackEvent("watch_second_chance", "1");
    }

    void LeaveFrozenGame()
    {
        gameObject.SetActive(false);
        Game_Controller.instance?.ResumeTween();
        Game_Controller.isPaused = false;
    }

    /// <summary>Runs on the dispatcher's own object, since the panel is hidden by then.</summary>
    static IEnumerator openEnduiinadcb()
    {
        yield return new WaitForSeconds(EndScreenAfterVideo);
        MainMenuUI.instance?.OpenEndUI();
    }

    void ContinueAfterVideo()
    {
        gameObject.SetActive(false);
        ContinueGame();
    }

    /// <summary>The game goes on with the cannon shielded for a while.</summary>
    public void ContinueGame()
    {
        if (player != null) player.StartCoroutine(player.ImmortalMode());
        Game_Controller.instance?.ResumeTween();
        Game_Controller.isPaused = false;
    }
}
