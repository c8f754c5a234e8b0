namespace Grinder.Engine.Core;

/// <summary>
/// Loads scenes by name from its sources. A load takes effect at the end of the frame that asked for it:
/// the new scene is built first (a failed build leaves the game untouched), then every loaded scene except
/// the persistent one is torn down, then the new scene wakes. Background loads build off the main thread.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds entities kept across loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly List<ISceneSource> _sources = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _async = new();
    private string? _pendingLoad;

    internal SceneManager()
    {
        PersistentScene = new Scene(PersistentSceneName) { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        _loaded.Add(ActiveScene);
        _sources.Add(Code);
    }

    /// <summary>Scenes registered by code.</summary>
    public CodeSceneSource Code { get; } = new();

    public Scene PersistentScene { get; }

    /// <summary>The scene new entities go to: the one loaded last.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes, the persistent one excluded.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Raised on the main thread after a scene has woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when game code asks to release assets nothing references any more.</summary>
    public event Action? UnusedAssetsReleaseRequested;

    /// <summary>Raised when a scene could not be built; the message names what is wrong.</summary>
    public event Action<string, Exception>? SceneLoadFailed;

    public void AddSource(ISceneSource source) => _sources.Insert(0, source);

    public bool Exists(string sceneName) => FindSource(sceneName) != null;

    public IReadOnlyList<string> SceneNames => _sources.SelectMany(s => s.SceneNames).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();

    /// <summary>Replaces the loaded scenes with <paramref name="sceneName"/> at the end of this frame. Pending background loads are dropped.</summary>
    public void LoadScene(string sceneName)
    {
        if (!Exists(sceneName))
        {
            Log.Error($"Scene '{sceneName}' couldn't be loaded because it is not known. Known scenes: {string.Join(", ", SceneNames)}");
            return;
        }
        _pendingLoad = sceneName;
    }

    /// <summary>
    /// When true, <see cref="LoadSceneAsync"/> builds on the calling thread before it returns, so a run reaches
    /// each scene on the same frame whatever the machine; the load is otherwise the same (held back by
    /// <see cref="SceneLoadOperation.AllowSceneActivation"/>, activated at the end of a frame). Set by the host.
    /// </summary>
    public bool SynchronousBuilds { get; set; }

    /// <summary>Starts building <paramref name="sceneName"/> on a worker thread; null (with an error line) when the name is unknown.</summary>
    public SceneLoadOperation? LoadSceneAsync(string sceneName)
    {
        var source = FindSource(sceneName);
        if (source == null)
        {
            Log.Error($"Scene '{sceneName}' couldn't be loaded because it is not known. Known scenes: {string.Join(", ", SceneNames)}");
            return null;
        }
        var op = new SceneLoadOperation(sceneName, new Scene(sceneName));
        if (SynchronousBuilds)
        {
            Build(source, op);
            op.BuildTask = Task.CompletedTask;
        }
        else
        {
            op.BuildTask = Task.Run(() => Build(source, op));
        }
        _async.Add(op);
        return op;
    }

    private static void Build(ISceneSource source, SceneLoadOperation op)
    {
        try { source.Build(op.SceneName, op.Scene, op.ReportBuildProgress); op.ReportBuildProgress(1f); }
        catch (Exception e) { op.Error = e; }
    }

    /// <summary>Asks renderers and caches to drop assets nothing references.</summary>
    public void UnloadUnusedAssets() => UnusedAssetsReleaseRequested?.Invoke();

    /// <summary>Builds a scene on the calling thread without loading it (tools and benchmarks).</summary>
    public Scene BuildUnloaded(string sceneName)
    {
        var source = FindSource(sceneName) ?? throw new SceneBuildException($"Scene '{sceneName}' is not known. Known scenes: {string.Join(", ", SceneNames)}");
        var scene = new Scene(sceneName);
        source.Build(sceneName, scene, null);
        return scene;
    }

    /// <summary>Loads an already built scene now (tools and benchmarks).</summary>
    public void ActivateNow(Scene scene) => Activate(scene);

    internal void ProcessPendingSwitch()
    {
        if (_pendingLoad != null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            _async.Clear();
            Scene built;
            try { built = BuildUnloaded(name); }
            catch (Exception e) { Fail(name, e); return; }
            Activate(built);
            return;
        }

        for (var i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (!op.IsBuilt) continue;
            if (op.Error != null)
            {
                _async.RemoveAt(i);
                Fail(op.SceneName, op.Error);
                return;
            }
            if (!op.AllowSceneActivation) continue;
            _async.RemoveAt(i);
            Activate(op.Scene);
            op.IsDone = true;
            return;
        }
    }

    private void Fail(string name, Exception e)
    {
        var message = e is SceneBuildException ? e.Message : $"Scene '{name}' failed to build: {e.GetType().Name}: {e.Message}";
        Log.Error(message);
        SceneLoadFailed?.Invoke(name, e);
    }

    private void Activate(Scene scene)
    {
        var old = _loaded.ToArray();
        _loaded.Clear();
        for (var i = 0; i < old.Length; i++) Unload(old[i]);

        _loaded.Add(scene);
        ActiveScene = scene;
        scene.IsLoaded = true;
        var roots = scene.RootsSnapshot();
        for (var i = 0; i < roots.Length; i++) roots[i].SyncSubtree();
        SceneLoaded?.Invoke(scene);
    }

    private static void Unload(Scene scene)
    {
        // Destruction hooks may create entities in the scene being unloaded; those go too.
        for (var pass = 0; pass < 8 && scene.RootEntities.Count > 0; pass++)
        {
            var roots = scene.RootsSnapshot();
            for (var i = 0; i < roots.Length; i++) roots[i].DestroyNow();
        }
        scene.IsLoaded = false;
    }

    private ISceneSource? FindSource(string sceneName)
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            if (_sources[i].Contains(sceneName)) return _sources[i];
        }
        return null;
    }

    internal T? FindFirstOfType<T>() where T : class
    {
        var found = FindFirstIn<T>(PersistentScene);
        for (var i = 0; found == null && i < _loaded.Count; i++) found = FindFirstIn<T>(_loaded[i]);
        return found;
    }

    internal List<T> FindAllOfType<T>() where T : class
    {
        var list = new List<T>();
        CollectAll(PersistentScene, list);
        for (var i = 0; i < _loaded.Count; i++) CollectAll(_loaded[i], list);
        return list;
    }

    private static T? FindFirstIn<T>(Scene scene) where T : class
    {
        var roots = scene.RootEntities;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive: false);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectAll<T>(Scene scene, List<T> list) where T : class
    {
        var roots = scene.RootEntities;
        for (var i = 0; i < roots.Count; i++) roots[i].CollectInChildren(list, includeInactive: false);
    }
}
