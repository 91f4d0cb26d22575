/*
 * Records the life-cycle calls a component receives, so tests can compare their order with an
 * expected list. The overrides all go through Note, and probes given the same Journal write into
 * one sequence across objects. Scene builds objects that carry a probe and steps the world.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>Writes every moment it gets, as "name.Moment", into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<Probe, string>? OnMoment { get; set; }

    private string Who => Label.Length > 0 ? Label : GameObject.Name;

    protected void Note(string moment)
    {
        // Written before the callback runs, so OnMoment finds its own entry in the journal and
        // whatever it triggers is recorded after it.
        Journal.Add(Who + "." + moment);
        OnMoment?.Invoke(this, moment);
    }

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnTriggerEnter(Collider other) => Note("Trigger:" + other.GameObject.Name);
}

public static class Scene
{
    /// <summary>A root object with a probe writing into the journal.</summary>
    public static Probe Probe(List<string> journal, string name, Transform? parent = null, bool active = true)
    {
        var o = new GameObject(name, parent);
        // Switched off before the probe is added, so the probe joins an object that is already
        // inactive.
        if (!active) o.SetActive(false);
        // The journal is set before AddComponent, which may call Awake at once; set later, those
        // first entries would land in the probe's own list.
        var p = new Probe { Journal = journal };
        return o.AddComponent(p);
    }

    public static void Step(int frames = 1) => new HeadlessHost().Step(frames);
}
