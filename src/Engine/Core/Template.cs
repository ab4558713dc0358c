namespace CardRelay.Engine;

/// <summary>
/// A named builder of an object tree, standing in for an editor prefab. The builder fills the given
/// root (already named and posed); the runtime runs the creation steps once the whole tree exists.
/// </summary>
public sealed class Template
{
    readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build, Vector3 position = default, Quaternion? rotation = null,
        Vector3? scale = null, bool active = true)
    {
        Name = name;
        this.build = build;
        Position = position;
        Rotation = rotation ?? Quaternion.Identity;
        Scale = scale ?? Vector3.One;
        Active = active;
    }

    public string Name { get; }
    /// <summary>The root's own position (local when instantiated under a parent).</summary>
    public Vector3 Position { get; }
    /// <summary>The root's own rotation, which callers read as "the template's rotation".</summary>
    public Quaternion Rotation { get; }
    public Vector3 Scale { get; }
    /// <summary>Whether the root starts active.</summary>
    public bool Active { get; }

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}
