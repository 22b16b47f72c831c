using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>The overlay shown while the start advert may come. Its two entries are messages of the Android side.</summary>
public sealed class Loadingadsstrt : Behaviour
{
    public static Loadingadsstrt? Instance;

    /// <summary>The overlay's canvas.</summary>
    public Canvas? mCv;

    protected internal override void Awake() => Singleton.Register(ref Instance, this);

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void onfinishWait()
    {
        FIRhelper.Instance?.showStartAds(-1);
        mCv?.gameObject.SetActive(false);
    }

    public void onStartwait(string message)
    {
        Log.Info(message);
        if (Instance != null) gameObject.SetActive(false);
    }

    internal static void ResetClassState() => Instance = null;
}
