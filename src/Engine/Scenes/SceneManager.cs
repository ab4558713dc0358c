namespace CardRelay.Engine;

/// <summary>A scene in the build list: a name and the builder that fills it.</summary>
public sealed record SceneDefinition(string Name, Action<Runtime> Build);

/// <summary>A background scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int index) => SceneIndex = index;
    public int SceneIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
}

/// <summary>
/// Scenes by build index. A load takes effect at the start of the next frame: every object not marked to
/// survive loads is destroyed, then the new scene is built and woken as one batch.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly List<SceneDefinition> scenes = new();
    int? pending;
    AsyncOperation? async;
    readonly List<Task> preparing = new();
    readonly List<Task<Runtime?>> rehearsals = new();

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => ActiveIndex >= 0 ? scenes[ActiveIndex].Name : "";
    public int Count => scenes.Count;
    public int LoadCount { get; private set; }
    public event Action<int>? Loaded;

    public void Register(SceneDefinition def) => scenes.Add(def);

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public void Load(int index)
    {
        Check(index);
        pending = index;
    }

    public void ReloadActive() => Load(ActiveIndex);

    /// <summary>Starts a background load; the scene switches once progress is done and activation is allowed.</summary>
    public AsyncOperation LoadAsync(int index)
    {
        Check(index);
        async = new AsyncOperation(index);
        return async;
    }

    /// <summary>
    /// Work a coming scene's first frame would otherwise wait for (content, compiled code), started on workers by
    /// a loading screen; <see cref="FinishPreparing"/> waits for it.
    /// </summary>
    public void Prepare(Task work)
    {
        lock (preparing) preparing.Add(work);
    }

    /// <summary>
    /// Like <see cref="Prepare"/>, for a scene built on a worker to look like the coming one: once preparation is
    /// finished it goes to the graphics device, which draws it once off the screen (<see cref="IGraphicsDevice.Rehearse"/>).
    /// </summary>
    public void PrepareRehearsal(Task<Runtime?> scene)
    {
        lock (preparing) { preparing.Add(scene); rehearsals.Add(scene); }
    }

    /// <summary>
    /// Waits for everything handed to <see cref="Prepare"/>: a loading screen calls it in its last frame, before it
    /// lets the scene activate, so the wait is the loading screen's and not the new scene's. Preparation is a head
    /// start only: work that failed is simply done again, cold, where it is needed.
    /// </summary>
    public void FinishPreparing()
    {
        Task[] all;
        Task<Runtime?>[] drawn;
        lock (preparing)
        {
            all = preparing.ToArray();
            drawn = rehearsals.ToArray();
            preparing.Clear();
            rehearsals.Clear();
        }
        foreach (var t in all)
        {
            try { t.Wait(); }
            catch (AggregateException) { }
        }
        foreach (var t in drawn)
            if (t.IsCompletedSuccessfully && t.Result is Runtime scene) Graphics.Device.Rehearse(scene);
        runtime.MakeCurrent();
    }

    void Check(int index)
    {
        if (index < 0 || index >= scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene with build index {index}.");
    }

    internal void ProcessPendingLoad()
    {
        if (async != null)
        {
            // Scenes are built from code, so the "reading" part is immediate; activation does the work.
            if (async.Progress < 0.9f) async.Progress = 0.9f;
            if (async.AllowSceneActivation && pending == null)
            {
                var op = async;
                async = null;
                LoadNow(op.SceneIndex);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (pending is int i)
        {
            pending = null;
            LoadNow(i);
        }
    }

    /// <summary>Builds a scene at once (the first scene at boot, and tests).</summary>
    public void LoadNow(int index)
    {
        Check(index);
        runtime.ClearScene();
        ActiveIndex = index;
        LoadCount++;
        runtime.Time.LevelLoadTime = runtime.Time.Time;
        using (runtime.Batch())
            scenes[index].Build(runtime);
        runtime.NotifySceneLoaded();
        runtime.Trace.Begin("scene").Int("index", index).Str("name", scenes[index].Name).End();
        Loaded?.Invoke(index);
    }
}

/// <summary>Static access to the current runtime's scenes.</summary>
public static class Scenes
{
    public static void Load(int index) => Runtime.Current.Scenes.Load(index);
    public static void ReloadActive() => Runtime.Current.Scenes.ReloadActive();
    public static AsyncOperation LoadAsync(int index) => Runtime.Current.Scenes.LoadAsync(index);
    public static void FinishPreparing() => Runtime.Current.Scenes.FinishPreparing();
    public static int ActiveIndex => Runtime.Current.Scenes.ActiveIndex;
}
