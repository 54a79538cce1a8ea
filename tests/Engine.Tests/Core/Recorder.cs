/*
 * Turns the calls a component receives into text such as "A.Update", in one static list shared by
 * all recorders, so calls to different objects can be compared in order. LoopFixture clears the
 * list and hands out its entries.
 */
namespace Schoolyard.Engine.Tests;

/// <summary>Writes every lifecycle call into a shared journal, so tests can read the order the loop keeps.</summary>
public sealed class Recorder : Component
{
    public static List<string> Journal { get; } = new();
    public Action<Recorder>? OnUpdateDo;

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    public override void OnPrepare() => Note("Prepare");
    public override void OnCreate() => Note("Create");
    public override void OnEnable() => Note("Enable");
    public override void OnStart() => Note("Start");
    public override void OnUpdate()
    {
        // Noted before the hook runs, so the entry stands even if the hook throws, and whatever
        // the hook causes comes after it.
        Note("Update");
        OnUpdateDo?.Invoke(this);
    }
    public override void OnLateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("Disable");
    public override void OnDestroy() => Note("Destroy");
    /// <summary>
    /// Trigger entries also carry the other object's name, as in "A.TriggerEnter:B".
    /// </summary>
    public override void OnTriggerEnter(Collider other) => Note("TriggerEnter:" + other.Name);
    public override void OnTriggerStay(Collider other) => Note("TriggerStay:" + other.Name);
    public override void OnTriggerExit(Collider other) => Note("TriggerExit:" + other.Name);
}
