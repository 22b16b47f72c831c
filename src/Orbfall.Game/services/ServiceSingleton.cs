using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>A service kept through scene loads, one per run: the first copy registers, a later copy destroys itself.</summary>
public abstract class ServiceSingleton<T> : Behaviour where T : ServiceSingleton<T>
{
    public static T? Instance;

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref Instance, (T)this))
        {
            enabled = false;
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
