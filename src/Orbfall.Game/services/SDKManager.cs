using System.Collections;
using System.Text;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;

namespace Orbfall.Services;

/// <summary>
/// Screenshots of the window (F12 takes one) and the image cache of the cross-promotion pictures: a
/// picture is kept as "image_" + its address's id + ".dat" in the data folder, only when it is a PNG or
/// JPEG within the size caps, and an id can name no file anywhere else.
/// </summary>
public sealed class SDKManager : ServiceSingleton<SDKManager>
{
    public const string ScreenshotFolder = "screenshots";

    /// <summary>A sprite id naming a cached picture's file, which the host decodes as the PNG or JPEG it is.</summary>
    public const string CachedSpritePrefix = "file:";

    /// <summary>Longest id kept: its file name stays within the 255 bytes file systems allow.</summary>
    public const int MaxIdLength = 240;

    static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Caps of a cached picture: its file's bytes and its longer side in pixels; the store and the remote configuration set them.</summary>
    public int maxImageBytes = StoreKeys.MaxImageBytes.defaultValue, maxImageSide = StoreKeys.MaxImageSide.defaultValue;

    /// <summary>The ranges a stored or configured cap is taken within.</summary>
    public const int MinImageBytes = 1024, MostImageBytes = 64 << 20, MinImageSide = 16, MostImageSide = 16384;

    /// <summary>The pending screenshot's callback: the saved file's path, or null when it could not be written.</summary>
    public Action<string?>? cb;

    protected override void OnRegistered()
    {
        maxImageBytes = Math.Clamp(StoreKeys.MaxImageBytes.Get(), MinImageBytes, MostImageBytes);
        maxImageSide = Math.Clamp(StoreKeys.MaxImageSide.Get(), MinImageSide, MostImageSide);
    }

    /// <summary>New caps from the remote configuration: kept in the store and used from the next download on.</summary>
    public void SetImageCaps(int? bytes, int? side)
    {
        if (bytes is { } b) StoreKeys.MaxImageBytes.Set(maxImageBytes = b);
        if (side is { } s) StoreKeys.MaxImageSide.Set(maxImageSide = s);
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.F12)) Screenshot(ShowSaved);
    }

    static void ShowSaved(string? path) =>
        Toast.Instance?.show(path != null
            ? MutilLanguage.Instance.getStringWithKey("screenshot_saved", "Screenshot saved: {0}", path)
            : MutilLanguage.Instance.getStringWithKey("screenshot_failed", "The screenshot could not be saved"));

    /// <summary>At the end of this frame the window's picture is saved as a PNG in the data folder; <paramref name="callback"/> hears where.</summary>
    public void Screenshot(Action<string?> callback)
    {
        cb = callback;
        StartCoroutine(Capture());
    }

    // ---- the image cache ----

    /// <summary>The cache id of an image address: the Base64 form of its UTF-8 bytes without its "/".</summary>
    public string createIdImgFromUrl(string url) => Convert.ToBase64String(Encoding.UTF8.GetBytes(url)).Replace("/", "");

    /// <summary>The cache file of an id, or null for an id that is not one this cache makes (so it names no other path).</summary>
    public string? PathOf(string id)
    {
        if (id.Length is 0 or > MaxIdLength || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '=')) return null;
        return Path.Combine(Ports.persistentDataPath, "image_" + id + ".dat");
    }

    public bool checkTextureInLocal(string id) => PathOf(id) is { } path && FileHandler.isExist(path);

    /// <summary>The sprite id that shows the cached picture (drawn at the size of its image), or null when none is held or the file is not a picture within the caps.</summary>
    public string? LoadTextureInLocal(string id, int width, int height)
    {
        if (PathOf(id) is not { } path || !FileHandler.isExist(path)) return null;
        try
        {
            if (Refusal(FileHandler.readBytes(path)) is { } why)
            {
                Log.Warning("mysdk: cached image " + path + " refused: " + why);
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("mysdk: cached image " + path + " could not be read: " + e.Message);
            return null;
        }
        return CachedSpritePrefix + path;
    }

    /// <summary>Keeps a picture's bytes under its id; false (logged) when they are not a PNG or JPEG within the caps, or the file cannot be written.</summary>
    public bool SaveTextureInLocal(byte[] bytes, string id)
    {
        if (PathOf(id) is not { } path)
        {
            Log.Warning("mysdk: image id refused: " + id);
            return false;
        }
        if (Refusal(bytes) is { } why)
        {
            Log.Warning("mysdk: image " + id + " not kept: " + why);
            return false;
        }
        try
        {
            FileHandler.writeBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>Why bytes are not a picture to keep, or null.</summary>
    string? Refusal(byte[] bytes)
    {
        if (bytes.Length > maxImageBytes) return $"{bytes.Length} bytes is more than {maxImageBytes}";
        if (ImageBytes.Read(bytes) is not { } picture) return "not a PNG or JPEG picture";
        if (Math.Max(picture.width, picture.height) > maxImageSide) return $"{picture.width} x {picture.height} is larger than {maxImageSide}";
        return null;
    }

    /// <summary>Downloads a picture over http(s), keeps it when it is one, and reports its id in any case.</summary>
    public void DownloadImageWithCB(string url, Action<string> cbload)
    {
        Log.Info("mysdk: cbDownloadImageWithCB=" + url);
        var id = createIdImgFromUrl(url);
        if (!Links.IsWebLink(url))
        {
            Log.Warning("mysdk: image address is not a web link: " + url);
            cbload(id);
            return;
        }
        var cap = maxImageBytes;
        // The world that asked gets the answer, whichever world runs when it comes; an answer already there is handed over at once.
        var main = World.Require.Dispatcher;
        Ports.Http.GetBytesAsync(url, DownloadTimeout, cap).ContinueWith(t =>
        {
            var download = t.IsCompletedSuccessfully ? t.Result : HttpDownload.Failed;
            main.Enqueue(() =>
            {
                Log.Info("mysdk: cbDownloadImageWithCB imgid=" + id);
                if (download.Bytes != null) SaveTextureInLocal(download.Bytes, id);
                else if (download.TooLarge) Log.Warning("mysdk: image " + id + " not kept: more than " + cap + " bytes, its download was stopped");
                else Log.Warning("mysdk: image " + url + " could not be downloaded");
                cbload(id);
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Downloads a picture and shows it in <paramref name="img"/> once kept.</summary>
    public void DownloadImage(Image img, string url) =>
        DownloadImageWithCB(url, id =>
        {
            if (LoadTextureInLocal(id, 0, 0) is not { } sprite) return;
            img.sprite = sprite;
            img.gameObject.SetActive(true);
        });

    IEnumerator Capture()
    {
        yield return WaitForEndOfFrame.Instance;
        var folder = Path.Combine(Ports.persistentDataPath, ScreenshotFolder);
        var path = Path.Combine(folder, "orbfall-" + Clock.LocalNow.ToString("yyyyMMdd-HHmmss-fff") + ".png");
        string? saved = null;
        try
        {
            Directory.CreateDirectory(folder);
            if (Ports.Device.SaveScreenshot(path)) saved = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("mysdk: screenshot folder " + folder + " could not be made: " + e.Message);
        }
        Log.Info("mysdk: screenshot " + (saved ?? "failed"));
        var callback = cb;
        cb = null;
        callback?.Invoke(saved);
    }
}
