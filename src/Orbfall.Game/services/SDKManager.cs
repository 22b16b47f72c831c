using System.Collections;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Services;

/// <summary>Screenshots of the window (F12 takes one) and the image cache of the cross-promotion pictures.</summary>
public sealed class SDKManager : ServiceSingleton<SDKManager>
{
    public const string ScreenshotFolder = "screenshots";

    /// <summary>The pending screenshot's callback: the saved file's path, or null when it could not be written.</summary>
    public Action<string?>? cb;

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
