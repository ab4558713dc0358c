/*
 * Keeps a scene node's components and activation state, and leaves the lifecycle callbacks to the
 * Runtime it was created in. SetActive and hierarchy changes both end in RefreshActive, which
 * updates the cached activeInHierarchy, notifies the runtime and then recurses into the children.
 * Adding a component or renaming the object also reports to the runtime, which wakes the component
 * or refiles the name. Component searches walk the Transform tree and skip destroyed components.
 */
namespace CardRelay.Engine;

/// <summary>A node of the scene: a name, a tag, a layer, an activation flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    /// <summary>Where it sits in the runtime's list of objects of its name.</summary>
    internal int nameSlot = -1;
    bool activeSelf = true;
    bool activeInHierarchy;
    /// <summary>
    /// Set by an undelayed Runtime.Destroy so a repeated request is not queued; the object stays
    /// live until the queue is processed.
    /// </summary>
    internal bool pendingDestroy;
    internal bool persistent;

    /// <summary>Creates an active root object in the current runtime.</summary>
    public GameObject(string name = "GameObject") : this(Runtime.Current, name) { }

    internal GameObject(Runtime runtime, string name) : base(name)
    {
        Runtime = runtime;
        Transform = new Transform(this);
        activeInHierarchy = true;
        runtime.AddRoot(this);
        runtime.Named(this, null);
    }

    public override string Name
    {
        get => base.Name;
        set
        {
            var old = base.Name;
            if (old == value) return;
            base.Name = value;
            // Runs after the base name changes, because Named files the object under its current
            // name. Teardown has already unlisted a destroyed object, so renaming it must not list
            // it again.
            if (!IsDestroyed) Runtime.Named(this, old);
        }
    }

    public Runtime Runtime { get; }
    public Transform Transform { get; }
    /// <summary>Exact text label used to tell hit objects apart.</summary>
    public string Tag { get; set; } = Untagged;
    /// <summary>Layer 0..31; a query mask has bit i for layer i.</summary>
    public int Layer { get; set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;
    public bool CompareTag(string tag) => Tag == tag;
    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public void AddComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        // Must come last: outside a batch, on an active object, Awake and OnEnable run inside this
        // call and may look up the component. Values a caller sets afterwards are therefore too
        // late for Awake.
        Runtime.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which GetComponentsInChildren relies on to gather a whole
    /// tree.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts with this object and ignores activation, so inactive ancestors match too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Shows or hides the object and everything under it.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnHierarchyChanged() => RefreshActive();

    void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        // An unchanged result ends the walk: a child switched off itself stays inactive when its
        // parent is shown, and nothing below it is notified.
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now) Runtime.OnActivated(this);
        else Runtime.OnDeactivated(this);
        // Copied after the callbacks, which may add, move or destroy children; the loop's own
        // callbacks may do so too.
        var children = Runtime.TransformScratch.Copy(Transform.children);
        foreach (var child in children) child.GameObject.RefreshActive();
        Runtime.TransformScratch.Return(children);
    }

    /// <summary>The first object active in the hierarchy with this name, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Find(name);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);
}
