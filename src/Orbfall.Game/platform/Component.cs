using System.Collections;

namespace Orbfall.Platform;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal bool removed;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Engine components hook in here: called when added to an object.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Engine components hook in here: the object became shown or hidden in the hierarchy.</summary>
    internal virtual void OnHierarchyActive(bool active) { }

    /// <summary>Engine components hook in here: the object is gone.</summary>
    internal virtual void OnObjectDestroyed() { }

    /// <summary>A field-by-field copy for a template copy; engine state is reset by <see cref="ResetAfterClone"/>.</summary>
    internal Component CloneRaw()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null!;
        copy.removed = false;
        copy.ResetAfterClone();
        return copy;
    }

    internal virtual void ResetAfterClone() { }
}

/// <summary>The handle of a running step routine; a stale handle never reaches a routine started later.</summary>
public readonly record struct Routine(int Slot, int Generation)
{
    public bool IsValid => Generation != 0;
}

/// <summary>
/// A component with calls from the engine. Override only what the component needs: the engine
/// calls a per-frame or per-step method only on types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, startQueued, inLists;
    internal int updateSlot = -1, fixedSlot = -1;
    internal int routineCount;
    internal BehaviourCalls callsOfType = null!;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var w = gameObject?.world;
            if (w == null || !gameObject!.activeInHierarchy || !awoken) return;
            if (value) w.Enable(this);
            else w.Disable(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy;

    internal override void ResetAfterClone()
    {
        awoken = started = startQueued = inLists = false;
        updateSlot = fixedSlot = -1;
        routineCount = 0;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Runs the routine up to its first wait now; it stops when this object is hidden.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Require.Routines.Start(this, routine);

    public void StopCoroutine(Routine handle) => World.Current?.Routines.Stop(handle);

    public void StopAllCoroutines() => World.Current?.Routines.StopAllOf(this);
}
