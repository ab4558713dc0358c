namespace CardRelay.Engine;

/// <summary>
/// Base of everything that lives in the scene. Once destroyed (at the end of the frame in which
/// Destroy was called) an object compares equal to null, so "x == null" reads "no live object".
/// The one idiom: test an engine object with <c>x == null</c> / <c>x != null</c> (or as a bool), and in a
/// <c>?.</c> or <c>??</c> chain go through <see cref="EngineObjectExtensions.OrNull{T}"/> first
/// (<c>x.OrNull()?.Play()</c>). A bare <c>?.</c>, <c>??</c>, <c>??=</c>, <c>is null</c> or <c>is {}</c> sees only the
/// reference, so a destroyed object would pass as live; outside the engine the build refuses them (CR0001).
/// </summary>
public abstract class EngineObject
{
    string name;

    protected EngineObject(string name) => this.name = name;

    public virtual string Name { get => name; set => name = value; }

    /// <summary>True once the deferred destroy has been carried out.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    // Equality stays reference equality; only the comparison with null changes.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override string ToString() => name;

    /// <summary>Destroys a game object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (o is null || o.IsDestroyed) return;
        Runtime.Current.Destroy(o, delay);
    }

    /// <summary>Builds a fresh object tree from a template at the given world pose.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Instantiate(template, position, rotation, parent);

    /// <summary>Builds a template at its own root pose, as a child of parent (local pose kept) or as a root.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        Runtime.Current.Instantiate(template, parent);

    public static void DontDestroyOnLoad(GameObject go) => Runtime.Current.MarkPersistent(go);
}
