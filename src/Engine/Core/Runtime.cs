namespace CardRelay.Engine;

/// <summary>
/// One running game: its objects, clock, input, random source, scenes and services. A frame runs, in order:
/// scene load queued by a previous frame; pending Starts; fixed steps (FixedUpdate, then each system's
/// FixedStep: physics and contacts), 0 or more while fixed time lags scaled time; Update; coroutines
/// (frames, seconds, conditions); animation; pending Starts of objects made this frame; LateUpdate;
/// deferred destroys; PreRender (particles, UI layout). The host then renders and calls <see cref="EndFrame"/>,
/// which resumes end-of-frame coroutines.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    /// <summary>
    /// Per thread, so runtimes on different threads do not see each other; Frame sets it again,
    /// which lets one thread step several runtimes in turn.
    /// </summary>
    [ThreadStatic] static Runtime? current;

    readonly List<GameObject> roots = new();
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> pendingAwake = new();
    readonly List<(EngineObject obj, float at)> delayedDestroys = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<EngineSystem> systems = new();
    // Phases walk this copy: a service may be added lazily from inside another service's phase.
    EngineSystem[] systemView = [];
    internal readonly ScratchLists<Component> ComponentScratch = new();
    internal readonly ScratchLists<Transform> TransformScratch = new();
    readonly ScratchLists<EngineObject> objectScratch = new();
    int batchDepth;
    bool listsDirty;

    public Runtime(int seed = 0, int screenWidth = 540, int screenHeight = 960, TraceLog? trace = null)
    {
        Random = new RandomSource(seed);
        Screen = new ScreenState(screenWidth, screenHeight);
        Trace = trace ?? TraceLog.Disabled;
        // The clock is a delegate, so each call reads the time of that moment rather than the time
        // of construction.
        Trace.SetClock(() => (Time.UnscaledTime, Time.FrameCount));
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    /// <summary>The runtime of this thread (each test or host thread runs one).</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running on this thread.");
    public static bool HasCurrent => current != null;

    public void MakeCurrent() => current = this;

    public TimeState Time { get; } = new();
    public RandomSource Random { get; }
    public InputState Input { get; } = new();
    public ScreenState Screen { get; }
    public SceneManager Scenes { get; }
    public TraceLog Trace { get; }
    internal CoroutineRunner Coroutines { get; }
    public RenderSettings RenderSettings { get; } = new();
    /// <summary>Also receives every debug log line (the window build prints them).</summary>
    public Action<string>? LogSink { get; set; }
    public int ErrorCount { get; private set; }
    public IReadOnlyList<GameObject> Roots => roots;
    /// <summary>Bumped by every reparenting and scale change: what a collider's owner and size depend on.</summary>
    internal long HierarchyVersion;
    public int CoroutineCount => Coroutines.Count;

    // ----- systems -----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        systems.Add(system);
        // A lower Order comes first; List.Sort is not stable, so systems with equal Order must not
        // rely on the order they were added in.
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        // Replaces the array instead of changing it: a phase already walking the old one finishes
        // undisturbed, and the new system joins from the next phase.
        systemView = systems.ToArray();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    internal void NotifySceneLoaded()
    {
        foreach (var s in systems.ToArray()) Guarded(s, static (sys, _) => sys.SceneLoaded(), 0f);
    }

    // ----- frame -----

    /// <summary>Runs one frame of the given real duration (seconds), everything but rendering.</summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        // NaN, infinite and negative durations count as zero, so the clocks never run backwards.
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        // The cap also limits how many fixed steps one long frame can trigger.
        float clamped = MathF.Min(realDelta, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = clamped;
        Time.UnscaledTime += clamped;
        // Only the scaled clock follows TimeScale. Example: a clamped 0.04 at TimeScale 0.5 adds
        // 0.04 to UnscaledTime and 0.02 to Time.
        Time.FrameDeltaTime = clamped * Time.TimeScale;
        Time.Time += Time.FrameDeltaTime;

        Scenes.ProcessPendingLoad();
        FlushStarts();

        // The remainder carries over. Example with a 0.02 step: at Time 0.05 and FixedTime 0,
        // steps end at 0.02 and 0.04, and 0.01 is left for later frames. The small tolerance keeps
        // float rounding from delaying a step that is due.
        while (Time.FixedTime + Time.FixedDeltaTime <= Time.Time + 1e-6f)
        {
            Time.FixedTime += Time.FixedDeltaTime;
            Time.InFixedStep = true;
            Run(fixedUpdaters, Phase.Fixed);
            foreach (var s in systemView) Guarded(s, static (sys, dt) => sys.FixedStep(dt), Time.FixedDeltaTime);
            Time.InFixedStep = false;
        }

        Run(updaters, Phase.Update);
        Coroutines.ResumeFramePhase();
        foreach (var s in systemView) Guarded(s, static (sys, dt) => sys.AnimationStep(dt), Time.FrameDeltaTime);
        // Objects made during Update, coroutines or animation get their Start here, so they take
        // part in this frame's LateUpdate; their first Update comes next frame.
        FlushStarts();
        Run(lateUpdaters, Phase.Late);
        ProcessDestroys();
        foreach (var s in systemView) Guarded(s, static (sys, dt) => sys.PreRender(dt), Time.FrameDeltaTime);
        // Run indexes up to a count taken at its start, so the lists must not shrink during a
        // pass; compaction waits until the passes are over.
        if (listsDirty) CompactLists();
    }

    /// <summary>After rendering: end-of-frame coroutines.</summary>
    public void EndFrame()
    {
        Coroutines.ResumeEndOfFrame();
        // Carries out destroys requested since Frame ended, including those from the coroutines
        // just resumed, without waiting for the next frame.
        ProcessDestroys();
    }

    enum Phase { Fixed, Update, Late }

    void Run(List<Component> list, Phase phase)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Checked per component at its turn, because one that ran earlier in this pass may
            // have disabled, hidden or destroyed it.
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: c.InvokeFixedUpdate(); break;
                    case Phase.Update: c.InvokeUpdate(); break;
                    default: c.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e) { LogException(e); }
        }
    }

    /// <summary>
    /// Takes dt as an argument so that callers can pass static lambdas, which capture nothing and
    /// allocate no closure per frame.
    /// </summary>
    void Guarded(EngineSystem s, Action<EngineSystem, float> call, float dt)
    {
        try { call(s, dt); }
        catch (Exception e) { LogException(e); }
    }

    void FlushStarts()
    {
        // Starts may create objects whose Starts join the list; run until it is empty.
        for (int guard = 0; pendingStart.Count > 0 && guard < 64; guard++)
        {
            var batch = ComponentScratch.Copy(pendingStart);
            pendingStart.Clear();
            foreach (var c in batch)
            {
                c.startQueued = false;
                if (c.IsDestroyed || c.startCalled) continue;
                if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue; // queued again when enabled
                try { c.InvokeStart(); }
                catch (Exception e) { LogException(e); }
                List(c);
            }
            ComponentScratch.Return(batch);
        }
    }

    void List(Component c)
    {
        // Guards against a second entry, which would run the component's steps twice per frame.
        if (c.listed) return;
        c.listed = true;
        if (c.kind.HasUpdate) updaters.Add(c);
        if (c.kind.HasLateUpdate) lateUpdaters.Add(c);
        if (c.kind.HasFixedUpdate) fixedUpdaters.Add(c);
    }

    void CompactLists()
    {
        listsDirty = false;
        updaters.RemoveAll(static c => c.IsDestroyed);
        lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
    }

    // ----- lifecycle -----

    internal void QueueStart(Component c)
    {
        // Start runs at most once, and a component has at most one entry in the queue however
        // often it is toggled before then.
        if (c.startCalled || c.startQueued) return;
        c.startQueued = true;
        pendingStart.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (batchDepth > 0) { pendingAwake.Add(c); return; }
        // A component on an inactive object stays unwoken until OnActivated finds awakeCalled
        // still false.
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    /// <summary>
    /// InvokeAwake sets awakeCalled before running Awake, so toggling the object from inside Awake
    /// cannot run it twice. An exception in Awake is logged, and OnEnable and Start still follow.
    /// </summary>
    void Wake(Component c)
    {
        if (c.IsDestroyed || c.awakeCalled) return;
        try { c.InvokeAwake(); }
        catch (Exception e) { LogException(e); }
        // Awake itself may have destroyed the component or hidden its object; then it must not be
        // enabled or announced.
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            try { c.InvokeOnEnable(); }
            catch (Exception e) { LogException(e); }
            QueueStart(c);
        }
        // Systems are told about disabled components too, since those keep their contacts.
        foreach (var s in systemView) s.ComponentActivated(c);
    }

    internal void OnActivated(GameObject go)
    {
        if (batchDepth > 0) return; // the batch wakes everything at its end
        var comps = ComponentScratch.Copy(go.components);
        foreach (var c in comps)
        {
            if (c.IsDestroyed) continue;
            if (!c.awakeCalled) { Wake(c); continue; }
            if (c.Enabled)
            {
                try { c.InvokeOnEnable(); }
                catch (Exception e) { LogException(e); }
                QueueStart(c);
            }
            foreach (var s in systemView) s.ComponentActivated(c);
        }
        ComponentScratch.Return(comps);
    }

    internal void OnDeactivated(GameObject go)
    {
        Coroutines.StopAll(go);
        var comps = ComponentScratch.Copy(go.components);
        foreach (var c in comps)
        {
            if (!c.awakeCalled || c.IsDestroyed) continue;
            if (c.Enabled)
            {
                try { c.InvokeOnDisable(); }
                catch (Exception e) { LogException(e); }
            }
            foreach (var s in systemView) s.ComponentDeactivated(c);
        }
        ComponentScratch.Return(comps);
    }

    /// <summary>Defers creation steps until the batch ends, so a tree built together wakes together.</summary>
    public BatchScope Batch() { batchDepth++; return new BatchScope(this); }

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        var list = ComponentScratch.Copy(pendingAwake);
        pendingAwake.Clear();
        foreach (var c in list)
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Wake(c);
        ComponentScratch.Return(list);
    }

    /// <summary>
    /// Dispose each scope exactly once, because every Dispose takes one off batchDepth.
    /// </summary>
    public readonly struct BatchScope : IDisposable
    {
        readonly Runtime r;
        internal BatchScope(Runtime r) => this.r = r;
        public void Dispose() => r.EndBatch();
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (TakePrebuilt(template, position, rotation, parent) is GameObject ready) return ready;
        var go = new GameObject(this, template.Name);
        using (Batch())
        {
            go.Transform.LocalScale = template.Scale;
            go.Transform.Position = position;
            go.Transform.WorldRotation = rotation;
            if (!template.Active) go.SetActive(false);
            template.Build(go);
            if (parent != null) go.Transform.SetParent(parent, true);
        }
        return go;
    }

    public GameObject Instantiate(Template template, Transform? parent)
    {
        var go = new GameObject(this, template.Name);
        using (Batch())
        {
            if (!template.Active) go.SetActive(false);
            template.Build(go);
            if (parent != null) go.Transform.SetParent(parent, false);
            // Written after SetParent, so the template's values are taken relative to the new
            // parent.
            go.Transform.LocalPosition = template.Position;
            go.Transform.LocalRotation = template.Rotation;
            go.Transform.LocalScale = template.Scale;
        }
        return go;
    }

    internal void Destroy(EngineObject o, float delay)
    {
        // Delays count in scaled time, so they stand still at TimeScale 0. Example: a delay of 2
        // requested at Time 10 falls due in the first destroy pass with Time at or past 12.
        if (delay > 0f) { delayedDestroys.Add((o, Time.Time + delay)); return; }
        // The flag keeps an object from being queued twice; a component queued twice is caught by
        // the IsDestroyed check in DestroyNow.
        if (o is GameObject go) { if (go.pendingDestroy) return; go.pendingDestroy = true; }
        destroyQueue.Add(o);
    }

    void ProcessDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (Time.Time >= delayedDestroys[i].at)
            {
                Destroy(delayedDestroys[i].obj, 0f);
                delayedDestroys.RemoveAt(i);
            }
        if (destroyQueue.Count == 0) return;
        // OnDestroy may destroy more; keep going until the queue is empty.
        for (int guard = 0; destroyQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = objectScratch.Copy(destroyQueue);
            destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
            objectScratch.Return(batch);
        }
        listsDirty = true;
    }

    /// <summary>Destroys at once, with the same callbacks as a deferred destroy.</summary>
    public void DestroyImmediate(EngineObject o)
    {
        // The per-frame lists keep the dead entry until compaction; Run skips it meanwhile.
        DestroyNow(o);
        listsDirty = true;
    }

    void DestroyNow(EngineObject o)
    {
        if (o.IsDestroyed) return;
        switch (o)
        {
            case GameObject go:
                var parent = go.Transform.Parent;
                TearDown(go);
                // Only the top of the destroyed tree is unlinked; its descendants are marked
                // destroyed in place.
                if (parent != null) parent.children.Remove(go.Transform);
                else roots.Remove(go);
                break;
            case Component c:
                TearDown(c, c.GameObject.ActiveInHierarchy);
                // Removed after the teardown, so lookups made from OnDisable or OnDestroy can
                // still find the component.
                c.GameObject.components.Remove(c);
                break;
        }
    }

    void TearDown(GameObject go)
    {
        bool active = go.ActiveInHierarchy;
        var children = TransformScratch.Copy(go.Transform.children);
        foreach (var child in children) TearDown(child.GameObject);
        TransformScratch.Return(children);
        Coroutines.StopAll(go);
        var comps = ComponentScratch.Copy(go.components);
        foreach (var c in comps) TearDown(c, active);
        ComponentScratch.Return(comps);
        go.IsDestroyed = true;
        Unnamed(go);
    }

    void TearDown(Component c, bool active)
    {
        if (c.IsDestroyed) return;
        // A component that never woke gets neither OnDisable nor OnDestroy.
        if (c.awakeCalled)
        {
            if (active && c.Enabled)
            {
                try { c.InvokeOnDisable(); }
                catch (Exception e) { LogException(e); }
            }
            // Sent even if the object was already inactive, so a system can hear of the same
            // component twice and its hook must tolerate that.
            foreach (var s in systemView) s.ComponentDeactivated(c);
            try { c.InvokeOnDestroy(); }
            catch (Exception e) { LogException(e); }
        }
        // Comes after the callbacks, so a coroutine started inside OnDisable or OnDestroy is
        // stopped too.
        Coroutines.StopAll(c);
        c.IsDestroyed = true;
    }

    // ----- cameras -----

    readonly List<Camera> cameras = new();
    internal List<Camera> CameraList => cameras;

    /// <summary>Enabled cameras, in the order they draw.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    internal void RegisterCamera(Camera c)
    {
        // Registering a listed camera again changes nothing. A new one is sorted in by ascending
        // Depth: 0 and 5 joined by 2 gives 0, 2, 5.
        if (cameras.Contains(c)) return;
        cameras.Add(c);
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    internal void UnregisterCamera(Camera c) => cameras.Remove(c);

    // ----- roots and lookup -----

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // The index counts positions after removal. Example: moving A to 2 in A, B, C leaves B, C
        // and then gives B, C, A. Values out of range go to the nearest end.
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void MarkPersistent(GameObject go)
    {
        // ClearScene tests the flag on roots only, so setting it on a child would have no effect.
        if (go.Transform.Parent != null)
        {
            LogError("Only root objects can survive scene loads.");
            return;
        }
        go.persistent = true;
    }

    /// <summary>Destroys every root that is not marked to survive loads (scene change).</summary>
    internal void ClearScene()
    {
        foreach (var go in roots.ToArray())
            if (!go.persistent) DestroyNow(go);
        DropPrebuilt();
        destroyQueue.Clear();
        delayedDestroys.Clear();
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        listsDirty = true;
        CompactLists();
    }

    // Every live object by name, so a lookup by name need not walk thousands of objects.
    readonly Dictionary<string, List<GameObject>> byName = new();

    internal void Named(GameObject go, string? oldName)
    {
        if (oldName != null && byName.TryGetValue(oldName, out var was)) Unlist(was, go);
        if (!byName.TryGetValue(go.Name, out var list)) byName[go.Name] = list = new List<GameObject>(1);
        go.nameSlot = list.Count;
        list.Add(go);
    }

    void Unnamed(GameObject go)
    {
        if (byName.TryGetValue(go.Name, out var list)) Unlist(list, go);
    }

    // The order of a name's list means nothing (a lookup that finds several walks the scene), so each object
    // knows its place and the last one takes it: a teardown of thousands of objects, many of one name, was a
    // search of the list for every one.
    static void Unlist(List<GameObject> list, GameObject go)
    {
        int i = go.nameSlot;
        if ((uint)i >= (uint)list.Count || !ReferenceEquals(list[i], go)) return;
        var last = list[^1];
        list[i] = last;
        last.nameSlot = i;
        list.RemoveAt(list.Count - 1);
        go.nameSlot = -1;
    }

    /// <summary>The first object active in the hierarchy with this name, in the scene's depth-first order.</summary>
    public GameObject? Find(string name)
    {
        if (!byName.TryGetValue(name, out var named)) return null;
        GameObject? only = null;
        int active = 0;
        foreach (var go in named)
            if (go.ActiveInHierarchy) { only = go; active++; }
        if (active <= 1) return only;
        // Several are active: the first in the scene's order wins, as a walk would find it.
        foreach (var r in roots)
        {
            var f = Find(r.Transform, name);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? Find(Transform t, string name)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.Name == name) return t.GameObject;
        foreach (var c in t.children)
        {
            var f = Find(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Walks the tree in the same order as Find; the tag must match exactly, including case.
    /// </summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var f = FindTag(r.Transform, tag);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? FindTag(Transform t, string tag)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.GameObject.Tag == tag) return t.GameObject;
        foreach (var c in t.children)
        {
            var f = FindTag(c, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live component of type T on objects active in the hierarchy (or all, if asked).</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Appends to results without clearing it, so a reused list must be emptied by the caller.
        foreach (var r in roots) r.GetComponentsInChildren(results, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Number of live objects in the scene, persistent ones included.</summary>
    public int CountObjects()
    {
        int n = 0;
        // Inactive objects count as well, and so do those whose destroy is still queued.
        foreach (var r in roots) n += Count(r.Transform);
        return n;
    }

    /// <summary>
    /// Sets the flags alone, without OnDisable, OnDestroy or system hooks, unlike TearDown.
    /// </summary>
    static void MarkGone(Transform t)
    {
        foreach (var c in t.children) MarkGone(c);
        foreach (var c in t.GameObject.components) c.IsDestroyed = true;
        t.GameObject.IsDestroyed = true;
    }

    static int Count(Transform t)
    {
        int n = 1;
        foreach (var c in t.children) n += Count(c);
        return n;
    }

    // ----- window focus -----

    /// <summary>Whether the window has the input focus (always true headless).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the window loses (false) or regains (true) the focus; the host reports it.</summary>
    public event Action<bool>? FocusChanged;

    public void NotifyFocusChanged(bool focused)
    {
        if (focused == HasFocus) return;
        // Set before the event is raised, so handlers that read HasFocus get the new value.
        HasFocus = focused;
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { LogException(e); }
    }

    // ----- log -----

    public void Log(string text)
    {
        Trace.Begin("log").Str("text", text).End();
        LogSink?.Invoke(text);
    }

    public void LogError(string text)
    {
        // LogException ends up here too, so exceptions caught from callbacks are included in
        // ErrorCount.
        ErrorCount++;
        Trace.Begin("error").Str("text", text).End();
        LogSink?.Invoke("error: " + text);
    }

    /// <summary>
    /// An error event naming the exception, the frame that threw and, when that frame is the engine's, the first
    /// frame of the code that called into it (the component or handler at fault).
    /// </summary>
    public void LogException(Exception e) => LogError($"{e.GetType().Name}: {e.Message} {Where(e)}");

    static string Where(Exception e)
    {
        var st = e.StackTrace;
        if (string.IsNullOrEmpty(st)) return "";
        int nl = st.IndexOf('\n');
        string first = (nl > 0 ? st[..nl] : st).Trim();
        string? own = FirstOwnFrame(e);
        return own == null || first.Contains(own, StringComparison.Ordinal) ? first : $"{first} (from {own})";
    }

    // The first frame outside the engine and the runtime's libraries: the code this engine runs.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026",
        Justification = "a trimmed or native build keeps our assemblies whole; a frame without its method is skipped")]
    static string? FirstOwnFrame(Exception e)
    {
        foreach (var frame in new System.Diagnostics.StackTrace(e, fNeedFileInfo: true).GetFrames())
        {
            var method = frame.GetMethod();
            string ns = method?.DeclaringType?.Namespace ?? "";
            if (method == null || ns.Length == 0 || ns.StartsWith("CardRelay.Engine", StringComparison.Ordinal)
                || ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
            string where = $"{method.DeclaringType!.FullName}.{method.Name}";
            string? file = frame.GetFileName();
            return file == null ? where : $"{where} in {Path.GetFileName(file)}:{frame.GetFileLineNumber()}";
        }
        return null;
    }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the run: every object is torn down as if destroyed (OnDisable, then OnDestroy), so whatever a component
    /// hooked into outside the runtime is unhooked, then the systems are disposed. A finished runtime is garbage.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        var previous = current;
        MakeCurrent();
        try
        {
            // Teardown may destroy or even make objects; go round until nothing is left.
            for (int guard = 0; roots.Count > 0 && guard < 8; guard++)
                foreach (var go in roots.ToArray()) DestroyNow(go);
            DropPrebuilt();
            // Whatever is left (made by teardown beyond the guard) still compares as gone.
            foreach (var r in roots.ToArray()) MarkGone(r.Transform);
            roots.Clear();
            byName.Clear();
            destroyQueue.Clear();
            delayedDestroys.Clear();
            pendingStart.Clear();
            pendingAwake.Clear();
            updaters.Clear();
            lateUpdaters.Clear();
            fixedUpdaters.Clear();
            cameras.Clear();
            FocusChanged = null;
            foreach (var s in systemView)
            {
                try { (s as IDisposable)?.Dispose(); }
                catch (Exception e) { LogException(e); }
            }
            LogSink = null;
        }
        finally
        {
            current = previous == this ? null : previous;
        }
    }
}

/// <summary>The size of the screen (or virtual screen) in pixels.</summary>
public sealed class ScreenState
{
    public ScreenState(int w, int h) { Width = w; Height = h; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Sizes below 1 pixel are taken as 1, so no ratio ever divides by zero.</summary>
    public void Resize(int w, int h) { Width = Math.Max(1, w); Height = Math.Max(1, h); }
}

/// <summary>
/// Reads through Runtime.Current, so it throws on a thread that has no runtime.
/// </summary>
public static class Screen
{
    public static int Width => Runtime.Current.Screen.Width;
    public static int Height => Runtime.Current.Screen.Height;
}
