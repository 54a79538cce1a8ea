using System.Collections;

namespace Schoolyard.Engine;

/// <summary>
/// Behaviour attached to a scene object. The loop calls, in this order: OnCreate when the component is added to a
/// running scene, OnEnable if it is active; OnStart once before its first frame (only once it is active); then each
/// frame OnTriggerEnter/Stay/Exit, OnUpdate, its due routines and scheduled calls, OnLateUpdate; OnDisable and
/// OnDestroy when it goes. The full frame order is on <see cref="Runtime.Step"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledNotified { get; set; }

    /// <summary>Whether the component itself is switched on (its object may still be inactive).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject?.Runtime is { } rt && SceneObject.ActiveInHierarchy) rt.NotifyEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject is not null && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    protected Runtime RuntimeOrThrow => SceneObject.Runtime ?? Runtime.Current
        ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a running scene");

    public virtual void OnCreate() { }

    /// <summary>
    /// Called on a worker for a scene built ahead of its load (<see cref="Runtime.PrepareScene"/>), before the scene
    /// is in any loop and before <see cref="OnCreate"/>: arranges the component's own scene as its start would, so
    /// what that arrangement costs (the bodies, the baked scenery) is paid there and not in the load. It may touch
    /// only its own scene's objects and read the preferences; its start must still do the same, as a scene loaded
    /// without a preparation never sees this.
    /// </summary>
    public virtual void OnPrepare() { }
    public virtual void OnEnable() { }
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => RuntimeOrThrow.Routines.Start(this, routine, null);

    /// <summary>Starts the routine method of this name (returning IEnumerator), with an optional argument.</summary>
    public RoutineHandle StartRoutine(string methodName, object? argument = null) =>
        RuntimeOrThrow.Routines.Start(this, MethodCalls.CallRoutine(this, methodName, argument), methodName);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();
    public void StopRoutine(string methodName) => SceneObject.Runtime?.Routines.StopByName(this, methodName);
    public void StopAllRoutines() => SceneObject.Runtime?.Routines.StopAll(this);

    /// <summary>Calls the named method after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => RuntimeOrThrow.Routines.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after a delay, then every interval, in scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval) =>
        RuntimeOrThrow.Routines.Schedule(this, methodName, delay, Math.Max(interval, 1e-4f));

    public void CancelInvoke(string methodName) => SceneObject.Runtime?.Routines.CancelScheduled(this, methodName);
    public void CancelInvoke() => SceneObject.Runtime?.Routines.CancelScheduled(this, null);
    public bool IsInvoking(string methodName) => SceneObject.Runtime?.Routines.IsScheduled(this, methodName) ?? false;

    public override string ToString() => $"{SceneObject?.Name}.{GetType().Name}";
}
