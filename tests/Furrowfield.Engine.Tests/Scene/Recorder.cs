/*
 * Logs the callbacks it overrides as "name.Callback" in Journal, so a test can check the order of
 * calls across several objects whose recorders hold the same list.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    [SharedReference] public List<string> Journal = new();
    public Action<Recorder>? OnUpdate;

    /// <summary>
    /// The name is read at the moment of the call, so an object renamed midway logs under its new
    /// name.
    /// </summary>
    private void Note(string what) => Journal.Add($"{GameObject.Name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// The note goes in before the hook runs, so entries the hook causes come after this Update.
    /// </summary>
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected override void OnApplicationQuit() => Note("Quit");
}
