namespace Orbfall.Platform;

/// <summary>The one-per-scene rule of screens, arena parts and services.</summary>
public static class Singleton
{
    /// <summary>
    /// Registers <paramref name="self"/> in <paramref name="slot"/> when no live copy is registered and
    /// answers true; otherwise destroys the newcomer's object and answers false (the first stays).
    /// </summary>
    public static bool Register<T>(ref T? slot, T self) where T : Component
    {
        if (slot != null && slot != self && slot.IsAlive())
        {
            GameObject.Destroy(self.gameObject);
            return false;
        }
        slot = self;
        return true;
    }
}
