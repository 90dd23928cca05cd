/*
 * Turns lifecycle callbacks into "Label.hook" entries, so a test can give several recorders one
 * list and check the order of calls across objects.
 */
using Tovel.Engine.Core;

namespace Tovel.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Hooks write to whichever list is assigned at that moment, so entries made before a test sets
    /// its own list stay behind.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "?";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected override void OnAwake() => Note("wake");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnFixedStep() => Note("fixed");
    protected override void OnFrame() => Note("frame");
    protected override void OnAfterFrame() => Note("after");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
}
