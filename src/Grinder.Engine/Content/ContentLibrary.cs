using System.Collections.Concurrent;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>
/// The content of one root folder: scenes (<c>scenes/NAME.json</c>), templates (<c>templates/ID.json</c>)
/// and data assets (<c>data/ID.json</c>). The folder is listed when the library is opened; each file is
/// parsed, checked and compiled on first use and cached, so later loads only build. Every member is safe to
/// call from any thread; compiling takes one lock per library, building from a compiled file takes none.
/// Register it with <c>runtime.Scenes.AddSource(library)</c>. Bad content throws <see cref="SceneBuildException"/>
/// with one line naming the file, the entity path and the field.
/// </summary>
public sealed partial class ContentLibrary : ISceneSource
{
    private readonly ContentFiles _sceneFiles;
    private readonly ContentFiles _templateFiles;
    private readonly ContentFiles _assetFiles;
    private readonly Func<string, int> _layers;
    private readonly ConcurrentDictionary<string, EntityPlan> _scenePlans = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, EntityPlan> _templatePlans = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ContentTemplate> _templates = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);

    /// <summary>
    /// Opens <paramref name="rootFolder"/> and lists its files (nothing is parsed yet). Layer names in files are
    /// turned into indices by <paramref name="layerNames"/> (-1 for an unknown name); by default
    /// <see cref="Physics.Layers.NameToLayer"/>, the engine's names and the game's table.
    /// </summary>
    public ContentLibrary(string rootFolder, Func<string, int>? layerNames = null)
    {
        RootFolder = Path.GetFullPath(rootFolder);
        var display = Path.GetFileName(Path.TrimEndingDirectorySeparator(RootFolder));
        _sceneFiles = new ContentFiles(RootFolder, "scenes", display, recursive: false);
        _templateFiles = new ContentFiles(RootFolder, "templates", display, recursive: true);
        _assetFiles = new ContentFiles(RootFolder, "data", display, recursive: true);
        _layers = layerNames ?? Physics.Layers.NameToLayer;
    }

    public string RootFolder { get; }

    /// <summary>How messages show a scene's file, e.g. "content/scenes/Main.json".</summary>
    public string SceneFileDisplay(string sceneName) => _sceneFiles.Display + "/" + sceneName + ".json";

    /// <summary>Scene names (file names in <c>scenes/</c> without ".json"), sorted.</summary>
    public IEnumerable<string> SceneNames => _sceneFiles.Ids;

    /// <summary>Template ids (paths below <c>templates/</c> without ".json"), sorted.</summary>
    public IReadOnlyList<string> TemplateIds => _templateFiles.Ids;

    /// <summary>Data asset ids (paths below <c>data/</c> without ".json"), sorted.</summary>
    public IReadOnlyList<string> AssetIds => _assetFiles.Ids;

    public bool Contains(string sceneName) => _sceneFiles.Contains(sceneName);

    /// <summary>
    /// Builds a scene into an unloaded <paramref name="scene"/>: compiles the file on first use (the costly
    /// part), then creates the detached entity tree and adds its roots. Runs on any thread and touches no
    /// running game; hooks run later, when the scene manager loads the scene.
    /// </summary>
    public void Build(string sceneName, Scene scene, Action<float>? progress)
    {
        progress?.Invoke(0f);
        var plan = ScenePlan(sceneName);
        progress?.Invoke(0.3f);
        var entities = plan.Build(progress == null ? null : p => progress(0.3f + 0.7f * p));
        for (var i = 0; i < plan.Roots.Length; i++) scene.AddRootEntity(entities[plan.Roots[i]]);
        progress?.Invoke(1f);
    }

    /// <summary>The template with this id, compiled and checked on the first call; instantiating it only builds.</summary>
    public EntityTemplate GetTemplate(string id)
    {
        Run(() => RequireSingle(id, new ContentLocation(_templateFiles.Display)));
        return TemplateHandle(id);
    }

    /// <summary>The data asset with this id, made on the first call and shared afterwards.</summary>
    public T GetAsset<T>(string id) where T : DataAsset =>
        (T)Asset(id, typeof(T), new ContentLocation(_assetFiles.Display));

    public DataAsset GetAsset(string id) => GetAsset<DataAsset>(id);

    /// <summary>
    /// Compiles every scene, template and data asset and throws the first problem found as a
    /// <see cref="SceneBuildException"/>; meant for start-up, so broken content is refused with one line.
    /// Costs a full parse of the folder once; later loads reuse the results.
    /// </summary>
    public void ValidateAll()
    {
        var problems = FindProblems();
        if (problems.Count > 0) throw new SceneBuildException(problems[0]);
    }

    /// <summary>Compiles everything and returns one line per broken file, in folder order.</summary>
    public IReadOnlyList<string> FindProblems()
    {
        var problems = new List<string>();
        foreach (var name in _sceneFiles.Ids) Try(problems, () => ScenePlan(name));
        foreach (var id in _templateFiles.Ids) Try(problems, () => TemplatePlan(id));
        foreach (var id in _assetFiles.Ids) Try(problems, () => GetAsset(id));
        return problems;
    }

    private static void Try(List<string> problems, Action action)
    {
        try { action(); }
        catch (SceneBuildException e)
        {
            if (!problems.Contains(e.Message)) problems.Add(e.Message);
        }
    }
}
