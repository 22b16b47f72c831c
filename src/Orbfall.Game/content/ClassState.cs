using Orbfall.Arena;
using Orbfall.Progression;
using Orbfall.Services;

namespace Orbfall.Content;

/// <summary>
/// Every class-level field of the game, set back to its initial value. A new world starts from here,
/// so that no run (and no test) inherits the state of the one before. A class with class-level
/// fields adds its reset below.
/// </summary>
public static class ClassState
{
    public static void ResetAll()
    {
        Game_Controller.ResetClassState();
        DataManager.Instance = null;
        Social_UI.instance = null;
    }
}
