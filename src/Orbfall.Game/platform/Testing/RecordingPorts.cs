namespace Orbfall.Platform;

public sealed class RecordingAudio : IAudioPort
{
    readonly Dictionary<int, (string clip, bool loop)> _playing = new();
    // Perf: room for a busy run, so a benchmark that empties it every frame never pays for it growing.
    public List<string> Played { get; } = new(256);
    public HashSet<int> Muted { get; } = new();

    public void Play(int source, string clip, bool loop, float volume)
    {
        Played.Add(clip);
        // Only loops count as playing: a one-shot is listed in Played but leaves IsPlaying for its
        // source as it was.
        if (loop) _playing[source] = (clip, loop);
    }

    public void Stop(int source) => _playing.Remove(source);
    public bool IsPlaying(int source) => _playing.ContainsKey(source);

    public void SetMuted(int source, bool muted)
    {
        if (muted) Muted.Add(source);
        else Muted.Remove(source);
    }
}

/// <summary>Resources from a dictionary, falling back to the shipped files; names in <see cref="Missing"/> are not found.</summary>
public sealed class TestResources(IResources? fallback = null) : IResources
{
    public Dictionary<string, string> Texts { get; } = new();
    public HashSet<string> Missing { get; } = new();

    /// <summary>
    /// Missing wins over both Texts and the fallback; without a fallback an unknown name gives
    /// null.
    /// </summary>
    public string? LoadText(string name) =>
        Missing.Contains(name) ? null : Texts.TryGetValue(name, out var t) ? t : fallback?.LoadText(name);
}

/// <summary>Answers from a table of canned texts; every request is recorded.</summary>
public sealed class RecordingHttp : IHttp
{
    public Dictionary<string, string> Answers { get; } = new();
    public List<string> Requests { get; } = new();

    public Task<string?> GetTextAsync(string url, TimeSpan timeout)
    {
        // Recorded before the lookup, so a url without an answer is listed too; the returned task
        // is already complete and the timeout plays no part.
        lock (Requests) Requests.Add(url);
        return Task.FromResult(Answers.TryGetValue(url, out var t) ? t : null);
    }

    /// <summary>Binary answers (pictures), looked at before the text ones.</summary>
    public Dictionary<string, byte[]> BinaryAnswers { get; } = new();

    /// <summary>Binary answers that come when the test gives them, as a slow download's do; looked at first.</summary>
    public Dictionary<string, Task<byte[]?>> LateAnswers { get; } = new();

    /// <summary>As the real client: an answer longer than the cap is not delivered.</summary>
    public Task<HttpDownload> GetBytesAsync(string url, TimeSpan timeout, int maxBytes)
    {
        lock (Requests) Requests.Add(url);
        HttpDownload Delivered(byte[]? bytes) => bytes == null ? HttpDownload.Failed : bytes.Length > maxBytes ? HttpDownload.OverCap : new HttpDownload(bytes, false);
        if (LateAnswers.TryGetValue(url, out var late)) return late.ContinueWith(t => Delivered(t.Result), TaskScheduler.Default);
        return Task.FromResult(Delivered(BinaryAnswers.TryGetValue(url, out var b) ? b : Answers.TryGetValue(url, out var t) ? System.Text.Encoding.UTF8.GetBytes(t) : null));
    }
}

public sealed class RecordingDevice : IDevice
{
    public int Vibrations { get; private set; }
    public List<string> OpenedLinks { get; } = new();
    public string UniqueId { get; set; } = "test-device";
    public string CountryCode { get; set; } = "US";
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public void Vibrate() => Vibrations++;

    public bool OpenUrl(string url)
    {
        // A refused url is not recorded, so OpenedLinks holds accepted ones only.
        if (!Links.IsWebLink(url)) return false;
        OpenedLinks.Add(url);
        return true;
    }

    /// <summary>What the clipboard holds.</summary>
    public string Clipboard { get; private set; } = "";

    public void CopyToClipboard(string text) => Clipboard = text;

    /// <summary>The paths of the screenshots asked for; a headless world has no pixels to write.</summary>
    public List<string> Screenshots { get; } = new();

    public bool SaveScreenshot(string path)
    {
        Screenshots.Add(path);
        return true;
    }
}
