/*
 * Fills two lists with hidden copies at Start, then lends from them without growing. No copy is
 * marked as taken: an inactive one counts as free, so hiding it is what returns it.
 */
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>A simple pool of hidden bullet and missile copies, handed out in list order.</summary>
public sealed class Pool : Behaviour
{
    public const int MissleCount = 20;

    public static Pool? instance;

    public GameObject? playerBullet;
    public GameObject? playerMissle;
    /// <summary>
    /// Read only in Start; a later change adds no bullets.
    /// </summary>
    public int amountToPool;

    readonly List<GameObject> _bullets = new();
    readonly List<GameObject> _missles = new();

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref instance, this)) enabled = false;
    }

    protected internal override void Start()
    {
        Fill(_bullets, playerBullet, amountToPool);
        Fill(_missles, playerMissle, MissleCount);
    }

    static void Fill(List<GameObject> copies, GameObject? template, int count)
    {
        // With no template the list stays empty, so its getter answers null.
        if (template == null) return;
        for (var i = 0; i < count; i++)
        {
            var g = GameObject.Instantiate(template);
            g.SetActive(false);
            copies.Add(g);
        }
    }

    public GameObject? GetPlayerBullet() => FirstHidden(_bullets);

    public GameObject? GetPlayerMissle() => FirstHidden(_missles);

    /// <summary>
    /// Callers must activate the copy before asking again, or they get the same one; null means
    /// every copy is active or destroyed.
    /// </summary>
    static GameObject? FirstHidden(List<GameObject> copies)
    {
        foreach (var g in copies)
            if (!g.activeInHierarchy && !g.IsDestroyed) return g;
        return null;
    }
}
