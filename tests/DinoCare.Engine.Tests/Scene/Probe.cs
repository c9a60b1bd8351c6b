/*
 * Turns component callbacks into text entries, so a test can compare a whole lifecycle with a list
 * of strings. Probes given the same Log interleave their entries in call order, and Label tells
 * them apart.
 */
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Scene;

/// <summary>Records every lifecycle callback as "label:Callback" into a shared log.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// The default is a private list, so a probe added without setup works but leaves a test's
    /// shared log untouched.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public string Label { get; set; } = "?";

    public Action<Probe>? DuringUpdate { get; set; }

    protected internal override void OnCreate() => Log.Add($"{Label}:Create");

    protected internal override void OnEnable() => Log.Add($"{Label}:Enable");

    protected internal override void OnStart() => Log.Add($"{Label}:Start");

    protected internal override void OnFixedUpdate() => Log.Add($"{Label}:Fixed");

    protected internal override void OnUpdate()
    {
        Log.Add($"{Label}:Update");
        // Runs after the entry is logged, so whatever the hook triggers appears behind this
        // probe's own Update.
        DuringUpdate?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Log.Add($"{Label}:Late");

    protected internal override void OnDisable() => Log.Add($"{Label}:Disable");

    protected internal override void OnDestroy() => Log.Add($"{Label}:Destroy");

    protected internal override void OnFocus(bool hasFocus) => Log.Add($"{Label}:Focus={hasFocus}");

    protected internal override void OnPause(bool paused) => Log.Add($"{Label}:Pause={paused}");
}
