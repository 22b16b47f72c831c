namespace Orbfall.Platform;

/// <summary>
/// A clip played on a picture. Preparing takes until the next frame; the picture is the clip's sprite
/// while the clip is prepared.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    bool _preparing;

    public string? clip;
    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }

    /// <summary>What the player draws into: the clip's sprite once prepared, else none.</summary>
    public string? texture => isPrepared ? clip : null;

    public void Prepare() => _preparing = clip != null && !isPrepared;

    /// <summary>Plays a prepared clip.</summary>
    public void Play() => isPlaying = isPrepared;

    public void Stop() => isPlaying = false;

    protected internal override void Update()
    {
        if (!_preparing) return;
        _preparing = false;
        isPrepared = true;
    }

    protected internal override void OnDisable() => Stop();
}
