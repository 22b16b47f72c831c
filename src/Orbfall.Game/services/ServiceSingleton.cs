using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>A service kept through scene loads, one per run: the first copy registers, a later copy destroys itself.</summary>
public abstract class ServiceSingleton<T> : Behaviour where T : ServiceSingleton<T>
{
    public static T? Instance;

    protected internal sealed override void Awake()
    {
        if (!Singleton.Register(ref Instance, (T)this))
        {
            // A second copy does nothing before its object goes.
            enabled = false;
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject);
        OnRegistered();
    }

    /// <summary>The service's own start-up, once this copy is the one.</summary>
    protected virtual void OnRegistered() { }

    protected internal sealed override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetClassState() => Instance = null;
}
