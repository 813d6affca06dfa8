/*
 * Gives the engine's tests small components, a system and a routine whose only effect is a line in
 * a Journal. A test hands one Journal to several probes, lets the engine run, and compares Entries
 * with the order it expects. The empty components serve where only a component's presence or type
 * matters.
 */
using System.Collections;
using Boltwork.Engine;

namespace Boltwork.Engine.Tests;

/// <summary>A shared record of what happened, in order, across components and systems.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();
    public void Add(string entry) => Entries.Add(entry);
    public void Clear() => Entries.Clear();
}

/// <summary>A component that writes every hook it receives into a journal as "Name.Hook".</summary>
public class Recorder : Component
{
    public Journal Journal { get; set; } = new();
    public string Label { get; set; } = "";
    /// <summary>
    /// Worked out anew at each hook, so a label or node name changed midway shows in later entries
    /// only.
    /// </summary>
    private string Who => Label.Length > 0 ? Label : Node.Name;

    protected override void Awake() => Journal.Add($"{Who}.Awake");
    protected override void OnEnable() => Journal.Add($"{Who}.OnEnable");
    protected override void Start() => Journal.Add($"{Who}.Start");
    protected override void Update() => Journal.Add($"{Who}.Update");
    protected override void LateUpdate() => Journal.Add($"{Who}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Who}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Who}.OnDestroy");
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Who}.Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Journal.Add($"{Who}.Focus({focused})");
}

/// <summary>A component that only hosts routines.</summary>
public sealed class RoutineHost : Component
{
}

public sealed class Marker : Component
{
}

public sealed class OtherMarker : Component
{
}

public sealed class JournalSystem(Journal journal, string name) : IFrameSystem
{
    public void Tick(float deltaTime) => journal.Add($"{name}({deltaTime:0.###})");
}

public static class Routines
{
    public static IEnumerator Record(Journal j, string label, IEnumerable<object?> waits)
    {
        // Written at the first MoveNext, not when Record is called, since an iterator's body
        // starts only then. With two waits the journal reads label:0, label:1, label:2, each later
        // number marking the return from that wait.
        j.Add($"{label}:0");
        int i = 1;
        foreach (var w in waits)
        {
            yield return w;
            j.Add($"{label}:{i++}");
        }
    }
}
