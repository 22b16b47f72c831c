using System.Collections;
using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>
/// The waiting popup of the screens that need a rewarded video: it spins until a video is ready
/// (answer 1) or for 3 seconds, then shows its "no video" notice (answer 0) and closes 1.2 seconds later.
/// </summary>
public sealed class ProgressAdssControl : Behaviour
{
    onSHowPgr? _cb;

    /// <summary>The spinner.</summary>
    public GameObject? pnpgr;

    /// <summary>The "no video" notice.</summary>
    public GameObject? toast;

    public void showPgr(onSHowPgr cb)
    {
        _cb = cb;
        gameObject.SetActive(true);
        pnpgr?.SetActive(true);
        toast?.SetActive(false);
    }

    protected internal override void OnEnable() => StartCoroutine(waitVideo());

    IEnumerator waitVideo()
    {
        yield return new WaitForSeconds(3f);
        pnpgr?.SetActive(false);
        toast?.SetActive(true);
        Answer(0);
        yield return new WaitForSeconds(1.2f);
        gameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (_cb == null || MediationAdsHelper.Instance is not { } ads || !ads.isGift4Show()) return;
        // Hiding the popup ends the wait.
        gameObject.SetActive(false);
        Answer(1);
    }

    /// <summary>Answers once; the callback is cleared first, so it may open the popup again.</summary>
    void Answer(int statepgr)
    {
        var cb = _cb;
        _cb = null;
        cb?.Invoke(statepgr);
    }
}
