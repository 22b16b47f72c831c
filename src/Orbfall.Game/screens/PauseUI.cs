using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Screens;

/// <summary>The pause panel; the scene hides it with the same press.</summary>
public sealed class PauseUI : Behaviour
{
    public void ResumeButton() => Game_Controller.isPaused = false;
}
