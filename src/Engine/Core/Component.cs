using System.Reflection;

namespace CardRelay.Engine;

/// <summary>
/// A behaviour attached to a game object. The runtime calls, in this order:
/// <list type="number">
/// <item>Awake: once, when the object is first active in the hierarchy (inside AddComponent or Instantiate, or
/// at the end of a scene build, so objects built together can find each other).</item>
/// <item>OnEnable: after Awake, and whenever the component or its object becomes active again.</item>
/// <item>Start: once, before the first Update, only while enabled.</item>
/// <item>FixedUpdate: every fixed step (0.02 s of scaled time), before physics; contact callbacks
/// (<see cref="ITriggerListener"/>, <see cref="ICollisionListener"/>) follow each step.</item>
/// <item>Update: every frame. Coroutines resume after all Updates, then animation, then LateUpdate.</item>
/// <item>OnDisable, then OnDestroy when the object goes (destroys take effect at the end of the frame).</item>
/// </list>
/// A disabled component gets no FixedUpdate, Update or LateUpdate but keeps its coroutines and contacts;
/// deactivating or destroying the object stops its coroutines.
/// </summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;
    bool enabled = true;
    internal bool awakeCalled;
    internal bool startCalled;
    internal bool startQueued;
    internal bool listed;
    internal readonly ComponentKind kind;

    protected Component() : base("")
    {
        kind = ComponentKind.Of(GetType());
    }

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag => GameObject.Tag;

    internal void Attach(GameObject go) => gameObject = go;

    /// <summary>Enabled components get their per-frame steps; disabled ones keep coroutines and contacts.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!awakeCalled || IsDestroyed || !GameObject.ActiveInHierarchy) return;
            if (value) { OnEnable(); GameObject.Runtime.QueueStart(this); }
            else OnDisable();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject != null && gameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() { awakeCalled = true; Awake(); }
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() { startCalled = true; Start(); }
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator<Wait> routine) => GameObject.Runtime.Coroutines.Start(this, routine);

    /// <summary>Starts a timed sequence no one will stop or ask about; its record is used again once it is over.</summary>
    public void RunCoroutine(IEnumerator<Wait> routine) => GameObject.Runtime.Coroutines.Start(this, routine, reusable: true);

    public void StopCoroutine(Coroutine? c) => c?.Stop();

    public void StopAllCoroutines() => GameObject.Runtime.Coroutines.StopAll(this);
}

/// <summary>Which per-frame steps a component type overrides, found once per type.</summary>
internal sealed class ComponentKind
{
    static readonly Dictionary<Type, ComponentKind> Cache = new();

    public bool HasUpdate, HasLateUpdate, HasFixedUpdate;

    public static ComponentKind Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var k)) return k;
            k = new ComponentKind
            {
                HasUpdate = Overrides(t, "Update"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
                HasFixedUpdate = Overrides(t, "FixedUpdate"),
            };
            Cache[t] = k;
            return k;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
