/*
 * Compiles scenes and templates into plans on first use and answers the references met on the way.
 * Each compilation passes through Run, which holds one lock and counts nesting, so a scene with
 * the templates and assets it pulls in is kept or rolled back as a whole. An instance or rig is
 * compiled at once because the caller needs its plan, while a template named by a field yields
 * only a handle and is queued until the outermost Run ends.
 */
using System.Text.Json;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

public sealed partial class ContentLibrary : IReferenceResolver
{
    /// <summary>
    /// Guards the plain collections and the depth below. The lock is re-entrant, so a compilation
    /// can start another on the same thread.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Ids of the templates being compiled, outermost first; used to detect a template that
    /// contains itself.
    /// </summary>
    private readonly List<string> _compiling = new();
    private readonly Queue<string> _referencedTemplates = new();
    /// <summary>
    /// One removal per cache entry added since the outermost Run began.
    /// </summary>
    private readonly List<Action> _undo = new();
    private int _depth;

    /// <summary>
    /// Runs one compilation under the library's lock. When the outermost one ends, every template that a field
    /// referred to is compiled too, so a broken template fails the load that needs it. When it fails, whatever
    /// it cached is dropped again.
    /// </summary>
    private T Run<T>(Func<T> work)
    {
        lock (_gate)
        {
            var outermost = _depth == 0;
            _depth++;
            try
            {
                var result = work();
                // Compiling a queued template may queue more, so this loops until none are left.
                // The depth is still 1 here, so those nested runs leave the undo list to this one.
                if (outermost)
                {
                    while (_referencedTemplates.Count > 0) RequireSingle(_referencedTemplates.Dequeue(), new ContentLocation(_templateFiles.Display));
                    _undo.Clear();
                }
                return result;
            }
            catch
            {
                // A nested failure is only passed on; the outermost run drops the entries, newest
                // first, and clears state that the failed steps had no chance to tidy.
                if (outermost)
                {
                    for (var i = _undo.Count - 1; i >= 0; i--) _undo[i]();
                    _undo.Clear();
                    _referencedTemplates.Clear();
                    _compiling.Clear();
                    _assetsInProgress.Clear();
                }
                throw;
            }
            finally
            {
                _depth--;
            }
        }
    }

    internal EntityPlan ScenePlan(string name)
    {
        if (_scenePlans.TryGetValue(name, out var cached)) return cached;
        return Run(() =>
        {
            if (_scenePlans.TryGetValue(name, out var again)) return again;
            if (!_sceneFiles.TryGet(name, out var path, out var display))
                throw new ContentLocation(_sceneFiles.Display).Error($"unknown scene \"{name}\"{Hint(_sceneFiles, name)}");
            using var document = ContentJson.Read(path, new ContentLocation(display));
            var plan = TreeCompiler.CompileScene(document.RootElement, display, this, _layers);
            _scenePlans[name] = plan;
            _undo.Add(() => _scenePlans.TryRemove(name, out _));
            return plan;
        });
    }

    internal EntityPlan TemplatePlan(string id) => TemplatePlan(id, new ContentLocation(_templateFiles.Display));

    private EntityPlan TemplatePlan(string id, ContentLocation where)
    {
        if (_templatePlans.TryGetValue(id, out var cached)) return cached;
        return Run(() =>
        {
            if (_templatePlans.TryGetValue(id, out var again)) return again;
            if (!_templateFiles.TryGet(id, out var path, out var display))
                throw where.Error($"unknown template \"{id}\"{Hint(_templateFiles, id)}");
            // With a containing b and b containing a, the list holds a and b when a is asked for
            // again, and the message shows "a -> b -> a".
            if (_compiling.Contains(id))
                throw where.Error($"template \"{id}\" contains an instance of itself ({string.Join(" -> ", _compiling)} -> {id})");
            _compiling.Add(id);
            EntityPlan plan;
            using (var document = ContentJson.Read(path, new ContentLocation(display)))
            {
                // "props/Door" gives "Door"; without a slash LastIndexOf returns -1, so the slice
                // starts at 0 and keeps the whole id.
                var defaultName = id[(id.LastIndexOf('/') + 1)..];
                plan = TreeCompiler.CompileTemplate(document.RootElement, display, defaultName, this, _layers);
            }
            _compiling.Remove(id);
            _templatePlans[id] = plan;
            _undo.Add(() => _templatePlans.TryRemove(id, out _));
            return plan;
        });
    }

    /// <summary>A template that can be instantiated (one root), compiled.</summary>
    private EntityPlan RequireSingle(string id, ContentLocation where)
    {
        var plan = TemplatePlan(id, where);
        if (plan.IsRig) throw where.Error($"template \"{id}\" is a rig of a whole level and cannot be instantiated; a scene names it with \"rig\"");
        return plan;
    }

    /// <summary>
    /// One handle per id, shared by all callers. It holds no plan until its first Build, so handles
    /// need no undo.
    /// </summary>
    private ContentTemplate TemplateHandle(string id) => _templates.GetOrAdd(id, i => new ContentTemplate(i, this));

    EntityTemplate IReferenceResolver.ResolveTemplate(string id, ContentLocation where)
    {
        // Checked now, while the location of the referring field is known; the queue keeps only
        // the id.
        if (!_templateFiles.Contains(id)) throw where.Error($"unknown template \"{id}\"{Hint(_templateFiles, id)}");
        // Putting off the compilation lets a template name itself, or two name each other, through
        // fields without counting as containment. A repeated id is harmless, since the second
        // look-up finds the cached plan.
        if (!_templatePlans.ContainsKey(id)) _referencedTemplates.Enqueue(id);
        return TemplateHandle(id);
    }

    EntityPlan IReferenceResolver.InstancePlan(string id, ContentLocation where)
    {
        var plan = TemplatePlan(id, where);
        if (plan.IsRig) throw where.Error($"template \"{id}\" is a rig of a whole level; a scene names it with \"rig\", not as an instance");
        return plan;
    }

    EntityPlan IReferenceResolver.RigPlan(string id, ContentLocation where)
    {
        var plan = TemplatePlan(id, where);
        if (!plan.IsRig) throw where.Error($"template \"{id}\" is one entity, not a rig (a rig file holds an \"entities\" list)");
        return plan;
    }

    DataAsset IReferenceResolver.ResolveAsset(string id, Type expected, ContentLocation where) => Asset(id, expected, where);

    private static string Hint(ContentFiles files, string id) => files.Suggest(id) is { } hint ? $" (did you mean \"{hint}\"?)" : "";

}
