namespace CardRelay.Engine;

public sealed partial class Runtime
{
    // Trees of a template built ahead and not woken yet, out of the scene: what Instantiate hands out first.
    readonly Dictionary<Template, Stack<Prebuilt>> prebuilt = new(ReferenceEqualityComparer.Instance);
    // renderers of each mesh among the copies built ahead, handed out or not
    readonly Dictionary<Mesh, int> prebuiltMeshes = new(ReferenceEqualityComparer.Instance);

    sealed class Prebuilt(GameObject root, List<Component> components)
    {
        public readonly GameObject Root = root;
        // in the order they were added, the order a fresh tree wakes in
        public readonly List<Component> Components = components;
    }

    /// <summary>
    /// Builds copies of a template ahead of need, for a scene that knows it will make them while it plays. They
    /// stay out of the scene, unwoken, until <see cref="Instantiate(Template, Vector3, Quaternion, Transform?)"/>
    /// hands one out: it then wakes as a fresh copy would, in the same order, so the frame that needs it builds
    /// nothing. Only for templates whose build does not depend on when or where it runs (it reads no scene
    /// state, draws no random numbers and leaves the root's pose alone). A scene load drops the copies left.
    /// </summary>
    public void Prebuild(Template template, int count)
    {
        if (count <= 0) return;
        if (!prebuilt.TryGetValue(template, out var ready)) prebuilt[template] = ready = new Stack<Prebuilt>(count);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject(this, template.Name);
            int from = pendingAwake.Count;
            batchDepth++;
            try { template.Build(go); }
            finally { batchDepth--; }
            var components = pendingAwake.GetRange(from, pendingAwake.Count - from);
            pendingAwake.RemoveRange(from, pendingAwake.Count - from);
            foreach (var c in components)
                if (c is MeshRenderer { Mesh: { } mesh }) prebuiltMeshes[mesh] = prebuiltMeshes.GetValueOrDefault(mesh) + 1;
            // nothing in it is awake, so going inactive calls nothing; out of the roots, no walk meets it
            go.SetActive(false);
            RemoveRoot(go);
            ready.Push(new Prebuilt(go, components));
        }
    }

    /// <summary>
    /// Renderers of the mesh in the copies built ahead in this scene, handed out or not: about as many as the scene
    /// may show at once, so what gathers them (a static batch) can make room for them all when it first does.
    /// </summary>
    public int PrebuiltRenderers(Mesh mesh) => prebuiltMeshes.Count == 0 ? 0 : prebuiltMeshes.GetValueOrDefault(mesh);

    /// <summary>Copies of the template built ahead and not handed out yet.</summary>
    public int PrebuiltCount(Template template) => prebuilt.TryGetValue(template, out var ready) ? ready.Count : 0;

    GameObject? TakePrebuilt(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (prebuilt.Count == 0 || !prebuilt.TryGetValue(template, out var ready) || !ready.TryPop(out var p)) return null;
        var go = p.Root;
        using (Batch())
        {
            AddRoot(go);
            go.Transform.LocalScale = template.Scale;
            go.Transform.Position = position;
            go.Transform.WorldRotation = rotation;
            pendingAwake.AddRange(p.Components);
            if (template.Active) go.SetActive(true);
            if (parent != null) go.Transform.SetParent(parent, true);
        }
        return go;
    }

    void DropPrebuilt()
    {
        foreach (var ready in prebuilt.Values)
            foreach (var p in ready) DestroyNow(p.Root);
        prebuilt.Clear();
        prebuiltMeshes.Clear();
    }
}
