using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Services;

/// <summary>The social bar of the title screen and the shared markers other screens reach through it.</summary>
public sealed class Social_UI : Behaviour
{
    public static Social_UI? instance;

    /// <summary>The double-gold animation, shown when a reward doubles the gold.</summary>
    public GameObject? AniX2Gold;

    /// <summary>Marker of the free-upgrade offer.</summary>
    public GameObject? FreeUpgrade;

    /// <summary>The upgrade guide.</summary>
    public GuideControl? guideline;

    /// <summary>The popup that waits for a rewarded video to load.</summary>
    public ProgressAdssControl? ProgressLoadAds;

    /// <summary>The rate popup with its stars.</summary>
    public GameObject? poupRate;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    public void RateButton() => poupRate?.SetActive(true);
}
