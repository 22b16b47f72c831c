using System.Collections;
using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>
/// The arena's pools, created with every copy made at once: bullets and the special weapons' shots grow
/// when all their copies are in flight, the others stay fixed and a taker does without.
/// </summary>
public sealed class PoolController : Behaviour
{
    /// <summary>A pool as the scene describes it.</summary>
    public sealed class Pool
    {
        public string poolName = "";
        public GameObject? poolObj;
        public int poolSize;
    }

    public const int WarmUpRounds = 4;
    static readonly Vector3 OutOfSight = new(-100f, -100f, 0f);

    public static PoolController? instance;

    public Pool bullet = new();
    public Pool coin = new();
    public Pool dustPar = new();
    public Pool hitPar = new();
    public Pool explosionDay = new();
    public Pool exPlosionNight = new();
    public Pool missleBullet = new();
    public Pool fireworkBullet = new();
    public Pool childFirework = new();
    public Pool soundBullet = new();

    public ObjectPool? bulletPool;
    public ObjectPool? coinPool;
    public ObjectPool? dustParPool;
    public ObjectPool? explosionDayPool;
    public ObjectPool? exPlosionNightPool;
    public ObjectPool? hitParPool;
    public ObjectPool? missleBulletPool;
    public ObjectPool? fireworkBulletPool;
    public ObjectPool? childFireworkPool;
    public ObjectPool? soundBulletPool;

    /// <summary>Objects taken for the warm-up.</summary>
    public List<GameObject> list = new();

    protected internal override void Awake()
    {
        if (!Singleton.Register(ref instance, this))
        {
            enabled = false;
            return;
        }
        bulletPool = Create(bullet, grow: true);
        coinPool = Create(coin, grow: false);
        dustParPool = Create(dustPar, grow: false);
        explosionDayPool = Create(explosionDay, grow: false);
        exPlosionNightPool = Create(exPlosionNight, grow: false);
        hitParPool = Create(hitPar, grow: false);
        missleBulletPool = Create(missleBullet, grow: true);
        fireworkBulletPool = Create(fireworkBullet, grow: true);
        childFireworkPool = Create(childFirework, grow: true);
        soundBulletPool = Create(soundBullet, grow: true);
    }

    static ObjectPool? Create(Pool description, bool grow)
    {
        if (description.poolObj == null)
        {
            Log.Error($"PoolController: pool \"{description.poolName}\" has no template");
            return null;
        }
        return World.Require.Pools.Create(description.poolObj, description.poolName, description.poolSize, grow, makeAllAtOnce: true, shared: true);
    }

    protected internal override void Start() => StartCoroutine(WarmUp());

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays each explosion once out of sight, so the first real burst does not stall.</summary>
    IEnumerator WarmUp()
    {
        yield return new WaitForSeconds(3f);
        list.Clear();
        for (var i = 0; i < WarmUpRounds; i++)
        {
            Take(explosionDayPool);
            Take(exPlosionNightPool);
        }
        yield return new WaitForSeconds(0.5f);
        foreach (var g in list) g.SetActive(false);
        list.Clear();
    }

    /// <summary>An explosion of the background's set at the position, <paramref name="scale"/> of full size; none when the set has no explosions or its pool is spent.</summary>
    public void Explode(Vector3 position, float scale)
    {
        if (Background.instance is not { } background) return;
        var pool = background.getTypeExplossion() switch
        {
            1 => explosionDayPool,
            2 => exPlosionNightPool,
            _ => null,
        };
        if (pool != null && pool.TryGet(position, 0f, out var explosion))
            explosion.transform.localScale = new Vector3(scale, scale, scale);
    }

    void Take(ObjectPool? pool)
    {
        if (pool != null && pool.TryGet(OutOfSight, 0f, out var g)) list.Add(g);
    }
}
