using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Screens;

/// <summary>The pause panel: the pause button freezes the game and shows it; resume hides it and play goes on at the speed it had.</summary>
public sealed class PauseUI : Behaviour
{
    float _timeScale = 1f;

    /// <summary>The play display's pause button; nothing while no game runs.</summary>
    public void PauseButton()
    {
        if (Game_Controller.isEnd) return;
        Game_Controller.isPaused = true;
        _timeScale = Time.timeScale;
        Time.timeScale = 0f;
        gameObject.SetActive(true);
    }

    public void ResumeButton()
    {
        Game_Controller.isPaused = false;
        Time.timeScale = _timeScale;
        gameObject.SetActive(false);
    }
}
