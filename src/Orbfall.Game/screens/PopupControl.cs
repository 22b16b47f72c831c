using Orbfall.Platform;

namespace Orbfall.Screens;

/// <summary>The not-enough-coins popup of the cannon screen.</summary>
public sealed class PopupControl : Behaviour
{
    /// <summary>The popup is up.</summary>
    public static bool isShow;

    public void show()
    {
        isShow = true;
        gameObject.SetActive(true);
    }

    public void onclickclose() => Close();

    public void onclickOk() => Close();

    void Close()
    {
        isShow = false;
        gameObject.SetActive(false);
    }

    internal static void ResetClassState() => isShow = false;
}
