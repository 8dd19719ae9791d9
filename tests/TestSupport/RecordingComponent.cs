/*
 * Writes handler calls as text into a list, in the order they happen, so a test can compare the
 * whole sequence. Giving several components the same list and different labels shows their order
 * relative to one another.
 */
using Engine.Core;
using Engine.Physics;

namespace TestSupport;

/// <summary>A component that records every handler call as "Name:Handler" into a shared list.</summary>
public class RecordingComponent : Component
{
    public List<string> Events { get; set; } = new();

    /// <summary>
    /// Read when an event is recorded, so events from before a change keep the old label, such as
    /// "c:created".
    /// </summary>
    public string Label { get; set; } = "c";

    private void Record(string what) => Events.Add($"{Label}:{what}");

    protected internal override void OnCreated() => Record("created");
    protected internal override void OnEnabled() => Record("enabled");
    protected internal override void OnDisabled() => Record("disabled");
    protected internal override void OnFirstFrame() => Record("first");
    protected internal override void OnFrame() => Record("frame");
    protected internal override void OnAfterFrame() => Record("after");
    protected internal override void OnPhysicsStep() => Record("physics");
    protected internal override void OnTriggerEntered(Collider other) => Record($"enter({other.Name})");
    protected internal override void OnTriggerLeft(Collider other) => Record($"leave({other.Name})");
    protected internal override void OnDestroyed() => Record("destroyed");
    protected internal override void OnQuit() => Record("quit");
}
