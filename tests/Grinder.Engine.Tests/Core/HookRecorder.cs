using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Core;

/// <summary>Records its hooks into a shared list as "name.Hook".</summary>
public class HookRecorder : Behaviour
{
    /// <summary>Where new recorders write; set by a test before it adds them.</summary>
    public static List<string> Current = new();

    public List<string> Calls = Current;
    public string? Label;
    public Action? OnUpdate;
    public Action? OnAwake;

    private void Add(string hook) => Calls.Add((Label ?? Entity.Name) + "." + hook);

    protected override void Awake() { Add("Awake"); OnAwake?.Invoke(); }
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() { Add("Update"); OnUpdate?.Invoke(); }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}
