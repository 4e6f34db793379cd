/*
 * Gives engine tests a runtime and a component that writes down its lifecycle calls. Recorders
 * made by AddRecorder with one Journal write to the same list, so its order shows how calls
 * interleave between objects.
 */
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests;

/// <summary>A shared journal that test components write their lifecycle calls into.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();
    public void Add(string e) => Entries.Add(e);
    public override string ToString() => string.Join(", ", Entries);
}

/// <summary>Records every lifecycle step it receives as "name.Step".</summary>
public class Recorder : Component
{
    public Journal Journal = new();
    public string Label = "r";
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnUpdate;

    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback causes is listed
    /// after it.
    /// </summary>
    protected internal override void Awake() { Journal.Add($"{Label}.Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}.Start");
    protected internal override void Update() { Journal.Add($"{Label}.Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

public static class Kit
{
    public static Runtime NewRuntime(int seed = 1)
    {
        // Component errors are set to be thrown, so a failing component fails its test; the fixed
        // default seed keeps runs repeatable.
        var rt = new Runtime(new RuntimeOptions { Seed = seed }) { ThrowComponentErrors = true };
        return rt;
    }

    public static Recorder AddRecorder(this GameObject o, Journal j, string label)
    {
        // Journal and Label are set before attaching, so calls made during AddComponent already
        // reach the shared journal.
        var r = new Recorder { Journal = j, Label = label };
        o.AddComponent(r);
        return r;
    }
}
