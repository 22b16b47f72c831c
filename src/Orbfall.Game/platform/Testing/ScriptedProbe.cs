namespace Orbfall.Platform;

/// <summary>The connection probe of tests: answers <see cref="Page"/> at the next frame; set it to "" for a connection that is down.</summary>
public sealed class ScriptedProbe(Action<Action> post) : IConnectionProbe
{
    public string Marker { get; set; } = "orbfall-ok";

    /// <summary>The page the probe reads; by default one with the marker.</summary>
    public string Page { get; set; } = "orbfall-ok";

    public int Probes { get; private set; }

    public void GetPage(Action<string> done)
    {
        Probes++;
        var page = Page.Length > IConnectionProbe.PageStartLength ? Page[..IConnectionProbe.PageStartLength] : Page;
        post(() => done(page));
    }
}
