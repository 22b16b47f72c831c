using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and components.
/// Objects made with <see cref="CreateTemplate"/> are templates: they are never called by the engine
/// and only serve to be copied with <see cref="Instantiate(GameObject, Transform?)"/>.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    public string name;
    public string tag = "Untagged";

    /// <summary>The highest contact layer; layers run from 0 (the default) to this.</summary>
    public const int MaxLayer = 31;

    int _layer;

    /// <summary>
    /// The contact layer of the object's colliders: the physics world's layer table says which layers meet
    /// (every pair of layers meets until told otherwise). Children do not take it from their parent.
    /// </summary>
    public int layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= MaxLayer ? value : throw new ArgumentOutOfRangeException(nameof(layer), value, $"a layer runs from 0 to {MaxLayer}");
    }

    /// <summary>A new active object at the root of the current world's scene.</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current, template: false, root: true) { }

    /// <summary>A new active object under <paramref name="parent"/>, in the parent's world or template.</summary>
    public GameObject(string name, Transform parent) : this(name, parent.gameObject.world, parent.gameObject.isTemplate, root: true)
    {
        transform.SetParent(parent, worldPositionStays: false);
    }

    GameObject(string name, World? world, bool template, bool root)
    {
        this.name = name;
        transform = new Transform(this);
        isTemplate = template;
        this.world = template ? null : world ?? throw new InvalidOperationException("no world is running");
        if (template) return;
        if (root)
        {
            this.world!.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>An object that is never in the scene; copies of it are.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true, root: false);

    public Transform transform { get; }
    public bool isTemplate { get; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool destroyQueued;
    internal bool survivesSceneLoad;
    internal World? world;
    internal ObjectPool? pool;
    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = activeInHierarchy;
        _activeSelf = value;
        HierarchyActivityChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject != null) throw new InvalidOperationException("component already belongs to an object");
        component.gameObject = this;
        _components.Add(component);
        component.OnAttached();
        if (activeInHierarchy && component is Behaviour b) world!.Activate(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.removed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.ChildList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.removed) list.Add(t);
        foreach (var child in transform.ChildList) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Recomputes the active flag of this subtree after a change and runs the shown / hidden calls.</summary>
    internal void HierarchyActivityChanged(bool wasActive)
    {
        if (isTemplate || IsDestroyed) return;
        var now = _activeSelf && (transform.parent?.gameObject.activeInHierarchy ?? true);
        if (now == wasActive) return;
        if (now) ActivateSubtree();
        else DeactivateSubtree();
    }

    void ActivateSubtree()
    {
        if (!_activeSelf || activeInHierarchy || IsDestroyed) return;
        activeInHierarchy = true;
        // Perf: index loops, since a call may add components or children while we go.
        for (var i = 0; i < _components.Count && activeInHierarchy; i++)
        {
            var c = _components[i];
            if (c.removed) continue;
            c.OnHierarchyActive(true);
            if (c is Behaviour b) world!.Activate(b);
        }
        var children = transform.ChildList;
        for (var i = 0; i < children.Count && activeInHierarchy; i++) children[i].gameObject.ActivateSubtree();
    }

    void DeactivateSubtree()
    {
        if (!activeInHierarchy) return;
        activeInHierarchy = false;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.removed) continue;
            if (c is Behaviour b) world!.Deactivate(b);
            c.OnHierarchyActive(false);
        }
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].gameObject.DeactivateSubtree();
        pool?.Return(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (activeInHierarchy) DeactivateSubtree();
        MarkDestroyed();
        if (transform.parent == null) world?.RemoveRoot(this);
        transform.DetachFromParent();
    }

    void MarkDestroyed()
    {
        foreach (var child in transform.ChildList.ToArray()) child.gameObject.MarkDestroyed();
        foreach (var c in _components)
        {
            if (c is Behaviour { awoken: true } b && !c.removed) world!.CallDestroyed(b);
            c.OnObjectDestroyed();
        }
        IsDestroyed = true;
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c.removed) return;
        if (c is Behaviour b)
        {
            if (activeInHierarchy) world!.Deactivate(b);
            if (b.awoken) world!.CallDestroyed(b);
        }
        if (activeInHierarchy) c.OnHierarchyActive(false);
        c.OnObjectDestroyed();
        c.removed = true;
        _components.Remove(c);
    }

    // ---- the object helpers every component reaches for ----

    /// <summary>A copy of <paramref name="original"/> with its children and components, under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var world = World.Current ?? throw new InvalidOperationException("no world is running");
        var copy = Cloner.CloneTree(original, world);
        if (parent != null) copy.transform.SetParentQuiet(parent);
        else world.AddRoot(copy);
        copy.ActivateAfterClone();
        return copy;
    }

    /// <summary>A copy placed at a world position and view-axis rotation.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, float rotationZ, Transform? parent = null)
    {
        var world = World.Current ?? throw new InvalidOperationException("no world is running");
        var copy = Cloner.CloneTree(original, world);
        if (parent != null) copy.transform.SetParentQuiet(parent);
        else world.AddRoot(copy);
        copy.transform.position = position;
        copy.transform.rotationZ = rotationZ;
        copy.GetComponent<RectTransform>()?.KeepPlacement();
        copy.ActivateAfterClone();
        return copy;
    }

    /// <summary>A hidden copy at the root of the scene, for pools: its components wake when it is first shown.</summary>
    internal static GameObject InstantiateHidden(GameObject original)
    {
        var world = World.Current ?? throw new InvalidOperationException("no world is running");
        var copy = Cloner.CloneTree(original, world);
        copy._activeSelf = false;
        world.AddRoot(copy);
        return copy;
    }

    void ActivateAfterClone()
    {
        if (_activeSelf && (transform.parent?.gameObject.activeInHierarchy ?? true)) ActivateSubtree();
    }

    /// <summary>An inactive-in-hierarchy copy of one object, not yet placed in the scene.</summary>
    internal static GameObject NewClone(GameObject source, World world)
    {
        var g = new GameObject(source.name, world, template: false, root: false) { tag = source.tag, _layer = source._layer };
        g._activeSelf = source._activeSelf;
        g.transform.localPosition = source.transform.localPosition;
        g.transform.localEulerAngles = source.transform.localEulerAngles;
        g.transform.localScale = source.transform.localScale;
        return g;
    }

    internal void AddClonedComponent(Component c)
    {
        c.gameObject = this;
        _components.Add(c);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.destroyQueued) return;
        if (obj.world == null) { obj.MarkTemplateDestroyed(); return; }
        obj.destroyQueued = true;
        obj.world.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component?.gameObject?.world is { } w) w.QueueRemove(component);
    }

    void MarkTemplateDestroyed() => IsDestroyed = true;

    /// <summary>Keeps the object (a root) through scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.survivesSceneLoad = true;

    /// <summary>The first active object of the scene with that name.</summary>
    public static GameObject? Find(string name) => World.Current?.FindActive(g => g.name == name);

    public static GameObject? FindWithTag(string tag) => World.Current?.FindActive(g => g.tag == tag);

    /// <summary>Fills <paramref name="results"/> with every active object of the scene with that tag.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        World.Current?.CollectActiveWithTag(tag, results);
    }

    /// <summary>The first component of that type on an active object of the scene.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        T? found = null;
        World.Current?.FindActive(g => (found = g.GetComponent<T>()) != null);
        return found;
    }

    public override string ToString() => $"GameObject({name})";
}

/// <summary>True for an object or component that exists and was not destroyed.</summary>
public static class Liveness
{
    public static bool IsAlive(this GameObject? g) => g != null && !g.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.removed && c.gameObject.IsAlive();
}
