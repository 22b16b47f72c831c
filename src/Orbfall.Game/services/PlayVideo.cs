using System.Collections;
using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>Plays a clip in a panel while the panel is shown.</summary>
public sealed class PlayVideo : Behaviour
{
    /// <summary>The image that shows the video.</summary>
    public Image? ri;

    public VideoPlayer? vp;
    public AudioSource? aus;

    protected internal override void OnEnable()
    {
        if (vp != null) StartCoroutine(playVideo(vp));
    }

    IEnumerator playVideo(VideoPlayer player)
    {
        player.Prepare();
        if (!player.isPrepared) yield return new WaitForSeconds(0.5f);
        if (ri != null) ri.sprite = player.texture;
        player.Play();
        aus?.Play();
    }

    protected internal override void OnDisable()
    {
        vp?.Stop();
        aus?.Stop();
    }
}
