namespace Schoolyard.Engine;

/// <summary>
/// The game loop: owns the objects of the running scene and calls their components in a fixed order.
/// </summary>
public sealed class Runtime
{
    private readonly List<SceneObject> objects = new();
    // The loop visits only what has work: components with their own update or late update, colliders for the
    // physics and trigger passes, and those still waiting for their first start.
    private readonly ComponentList<Component> updaters = new();
    private readonly ComponentList<Component> lateUpdaters = new();
    private readonly ComponentList<Collider> colliders = new();
    // The interface starts from its canvases every frame; a scan of every object for them cost more than the rest
    // of the interface pass.
    private readonly ComponentList<Canvas> canvases = new();
    // Likewise the cameras (the main one is asked for many times a frame), the buttons and the lights the window
    // draws with.
    private readonly ComponentList<Camera> cameras = new();
    private readonly ComponentList<Button> buttons = new();
    private readonly ComponentList<Light> lights = new();
    private readonly ComponentList<Component> unstarted = new();
    private readonly List<Component> pending = new();
    private bool startDue;
    private readonly List<EngineObject> toDestroy = new();
    private readonly TriggerSystem triggers = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    private string? requestedScene;
    // A scene being built on a worker ahead of its load (see PrepareScene); used once, by the load of that name.
    private (string Name, Task<PreparedScene> Build)? ahead;

    public Runtime(RuntimeServices services)
    {
        Services = services;
        Input.Actions = services.Controls;
        Preferences = services.Preferences;
        Audio = services.Audio;
        Platform = services.Platform;
        Screen = services.Screen;
        Routines = new RoutineScheduler(this);
        UI = new UIInputSystem(this);
        Physics = new PhysicsWorld(colliders);
        Current = this;
    }

    /// <summary>The loop the static helpers (GameTime, Prefs, Input, SceneManager...) speak to.</summary>
    public static Runtime? Current { get; set; }

    public RuntimeServices Services { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public IPreferenceStore Preferences { get; }
    public IAudioDevice Audio { get; }
    public IPlatform Platform { get; }
    public ScreenInfo Screen { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>The player's volumes, which every source's volume is multiplied by.</summary>
    public AudioMix Mix { get; } = new();

    /// <summary>The colliders and rigid bodies of the running scene, in the physics engine.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The interface's input: hover, clicks, focus, and whether the pointer is over the interface.</summary>
    public UIInputSystem UI { get; }
    public AssetRegistry Assets => Services.Assets;
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Why the last scene load was refused, for the host to show; null when it went well.</summary>
    public string? SceneError { get; private set; }

    /// <summary>Raised for every exception a component let out; the loop logs it and goes on.</summary>
    public event Action<string, Exception>? UnhandledException;

    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>
    /// One frame. The order is fixed:
    /// 1. advance the clock (raw delta capped, then scaled); 2. poll input; then run the calls posted since the
    /// last frame (platform callbacks); 3. commit components added since the last frame and call OnStart on each active one not yet started;
    /// 4. the interface's input pass (hover, clicks, focus, hotkeys: buttons' OnClick run here, and the keys they
    /// used are consumed before the game reads them); 5. physics: bodies placed from their transforms, rigid bodies
    /// advanced by fixed steps of the scaled time and their objects moved, then trigger enter/stay/exit; 6. OnUpdate (only components whose type has one); 7. resume due
    /// routines and scheduled calls; 8. OnLateUpdate (likewise); 9. audio streaming; 10. destroy what was marked; 11. load a
    /// requested scene, creating its objects and starting them before its first frame; 12. save the preferences.
    /// </summary>
    public void Step(float rawDelta)
    {
        Current = this;
        Time.Advance(rawDelta);
        Input.Advance(Services.InputSource);
        RunPosted();
        CommitAndStart();
        try { UI.Step(); }
        catch (Exception e) { ReportException("interface input", e); }
        try { Physics.Step(Time.DeltaTime); }
        catch (Exception e) { ReportException("physics", e); }
        triggers.Step(this, colliders);
        UpdatePass(updaters, late: false);
        Routines.Tick();
        UpdatePass(lateUpdaters, late: true);
        try { Audio.Update(); }
        catch (Exception e) { ReportException("audio", e); }
        EndOfFrame();
        // Everything the frame's handlers wrote reaches the disk in one replace: a win's unlock and its cash together.
        try { Preferences.Save(); }
        catch (Exception e) { ReportException("saving preferences", e); }
    }

    // Components added during the pass wait in pending; those destroyed leave gaps: the pass needs no copy.
    private void UpdatePass(ComponentList<Component> list, bool late)
    {
        // Only the entries that were due when the list was last looked at in full are visited, while nothing that
        // makes one due (a component added, started, switched on, an object switched on or marked to go) has
        // happened since: most of a scene's updaters sit switched off in the levels not being played.
        var due = late ? dueLate : dueUpdate;
        (int, int, int, int) now = (list.Version, list.Count, Physics.Switches, starts);
        if (due.At != now)
        {
            due.Indices.Clear();
            for (var i = 0; i < list.Count; i++)
                if (IsDue(list[i])) due.Indices.Add(i);
            due.At = now;
        }
        var next = 0;
        var indices = due.Indices;
        for (var j = 0; j < indices.Count; j++)
        {
            if (due.At != (list.Version, list.Count, Physics.Switches, starts)) break;
            var i = indices[j];
            next = i + 1;
            if (list[i] is { } c && IsDue(c)) Run(c, late);
        }
        // Something was switched, started or marked during the pass: what comes after may be due now, and the rest of
        // the list is looked at in full, as the pass always did.
        if (due.At != (list.Version, list.Count, Physics.Switches, starts))
            for (var i = next; i < list.Count; i++)
                if (list[i] is { } c && IsDue(c)) Run(c, late);
    }

    private static bool IsDue(Component? c) => c is not null && c.Started && c.IsActiveAndEnabled && !c.SceneObject.PendingDestroy;

    private void Run(Component c, bool late)
    {
        try
        {
            if (late) c.OnLateUpdate();
            else c.OnUpdate();
        }
        catch (Exception e) { ReportException(c.ToString(), e); }
    }

    /// <summary>The places in an update list that were due at its last full look, and what the loop had done by then.</summary>
    private sealed class DueList
    {
        public readonly List<int> Indices = new();
        public (int, int, int, int) At = (-1, -1, -1, -1);
    }

    private readonly DueList dueUpdate = new();
    private readonly DueList dueLate = new();
    // Components started so far: starting one makes it due.
    private int starts;

    private void CommitAndStart()
    {
        if (pending.Count > 0)
        {
            foreach (var c in pending)
            {
                if (c.IsDestroyed) continue;
                var (update, late) = ComponentKinds.Of(c.GetType());
                if (update) updaters.Add(c);
                if (late) lateUpdaters.Add(c);
                if (c is Collider collider) colliders.Add(collider);
                unstarted.Add(c);
            }
            pending.Clear();
            startDue = true;
        }
        // Only a commit or a component switching on can make one ready to start.
        if (!startDue) return;
        startDue = false;
        for (var i = 0; i < unstarted.Count; i++)
        {
            var c = unstarted[i];
            if (c is null || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            starts++;
            unstarted.RemoveAt(i);
            Guard(c, c.OnStart);
        }
        unstarted.Compact();
    }

    private void EndOfFrame()
    {
        DestroyMarked();
        if (requestedScene is { } name)
        {
            requestedScene = null;
            LoadSceneNow(name);
        }
        CloseGaps();
    }

    private void CloseGaps()
    {
        updaters.Compact();
        lateUpdaters.Compact();
        colliders.Compact();
        canvases.Compact();
        cameras.Compact();
        buttons.Compact();
        lights.Compact();
        unstarted.Compact();
    }

    public void RequestScene(string name) => requestedScene = name;

    /// <summary>
    /// Starts building the scene's objects on a worker, for the next load of that name to take instead of building
    /// them in its frame (the menu asks while its loading panel shows). A fault in the file surfaces at the load, as
    /// it would have without this; a load of another scene drops the build.
    /// </summary>
    public void PrepareScene(string name)
    {
        if (Services.Content is not { } content || ahead?.Name == name) return;
        DropAhead();
        var loader = new SceneLoader(content, Services.Types, Assets);
        var host = HostPreparation;
        var gravity = Physics.Gravity;
        var build = Task.Run(() => PreparedScene.Make(loader.LoadScene(name), gravity, host));
        // A build no load takes still has its fault observed.
        _ = build.ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        ahead = (name, build);
    }

    /// <summary>Whether a scene is being built ahead of its load; a host may ready what that scene's first frame needs.</summary>
    public bool IsPreparingScene => ahead is not null;

    /// <summary>
    /// Work of the host's own added to a scene's preparation: run on the worker after the scene's components have
    /// arranged it, with its roots; what it returns, the load of that build hands out once (<see cref="TakeHostPrepared"/>).
    /// It must touch only those objects (and what it made itself), never the running scene. An exception only leaves
    /// it out.
    /// </summary>
    public Func<IReadOnlyList<SceneObject>, object?>? HostPreparation { get; set; }

    /// <summary>What <see cref="HostPreparation"/> made for the scene last loaded from a prepared build; taken once.</summary>
    public object? TakeHostPrepared()
    {
        var made = hostPrepared;
        hostPrepared = null;
        return made;
    }

    private object? hostPrepared;

    // A build no load will take: the bodies it made are let go once it is done.
    private void DropAhead()
    {
        if (ahead is not { } dropped) return;
        ahead = null;
        _ = dropped.Build.ContinueWith(t => t.Result.Bodies?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    /// <summary>How many scenes have loaded so far; a host watches it to time a scene's first frame.</summary>
    public int SceneLoads { get; private set; }

    /// <summary>Runs the call on the loop's thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action call) => posted.Enqueue(call);

    private void RunPosted()
    {
        var n = posted.Count;
        while (n-- > 0 && posted.TryDequeue(out var call))
        {
            try { call(); }
            catch (Exception e) { ReportException("posted call", e); }
        }
    }

    /// <summary>Replaces the running scene at once (hosts use this for the first scene).</summary>
    public bool LoadSceneNow(string name) => LoadSceneNow(name, null);

    /// <summary>
    /// Replaces the running scene at once with objects a <see cref="SceneLoader"/> already built from the scene's file
    /// (a host builds the first scene on a worker while its window opens); with none, builds them here.
    /// </summary>
    public bool LoadSceneNow(string name, List<SceneObject>? built)
    {
        var content = Services.Content ?? throw new InvalidOperationException("this loop has no content to load scenes from");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        List<SceneObject> roots;
        var prepared = built is null && ahead is { } pa && pa.Name == name ? pa.Build : null;
        if (prepared is null) DropAhead();
        ahead = null;
        PreparedScene? taken = null;
        try
        {
            if (prepared is not null)
            {
                taken = prepared.GetAwaiter().GetResult();
                built = taken.Objects;
            }
            roots = built ?? new SceneLoader(content, Services.Types, Assets).LoadScene(name);
        }
        catch (SceneLoadException e)
        {
            SceneError = e.Message;
            Log.Error($"scene {name} not loaded: {e.Message}");
            return false;
        }
        catch (Exception e)
        {
            // Whatever else the build throws is a fault in the file too (text that does not decode, say), and the
            // running scene is not yet touched: it is refused like any other, so the host can show why.
            SceneError = $"{content.Display(content.ScenePath(name))}: {e.Message}";
            Log.Error($"scene {name} not loaded: {e.GetType().Name}: {SceneError}\n{e.StackTrace}");
            return false;
        }
        SceneError = null;
        foreach (var o in objects.ToArray())
            if (!RootOf(o).Persistent) MarkForDestroy(o);
        DestroyMarked();
        ActiveSceneName = name;
        AddObjects(roots);
        if (taken is not null)
        {
            // The bodies made on the worker take the place of the old scene's, before the first ray or step asks.
            if (taken.Bodies is { } bodies && !Physics.Adopt(bodies)) bodies.Dispose();
        }
        hostPrepared = taken?.Host;
        CommitAndStart();
        SceneLoads++;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"scene loaded: {name} ({objects.Count} objects, {(built is null ? "built and started" : "built ahead, started")} in {clock.Elapsed.TotalMilliseconds:F0} ms)"));
        return true;
    }

    /// <summary>Builds a scene from objects made in code (tests), replacing the running one like a load.</summary>
    public void LoadSceneFromObjects(string name, IEnumerable<SceneObject> roots)
    {
        foreach (var o in objects.ToArray())
            if (!RootOf(o).Persistent) MarkForDestroy(o);
        DestroyMarked();
        ActiveSceneName = name;
        AddObjects(roots.ToList());
    }

    private static SceneObject RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.SceneObject;
    }

    /// <summary>Brings an object made outside the loop (and all below it) into the running scene.</summary>
    public void AddObject(SceneObject root) => AddObjects([root]);

    private void AddObjects(IReadOnlyList<SceneObject> roots)
    {
        var added = new List<Component>();
        foreach (var root in roots)
            foreach (var o in root.SelfAndDescendants())
            {
                if (o.Runtime == this) continue;
                o.Runtime = this;
                objects.Add(o);
                added.AddRange(o.Components);
            }
        foreach (var c in added)
        {
            if (c.Created) continue;
            c.Created = true;
            pending.Add(c);
            Keep(c);
            Guard(c, c.OnCreate);
        }
        foreach (var c in added)
            if (c.IsActiveAndEnabled && !c.EnabledNotified) NotifyEnabledChanged(c, true);
    }

    internal void RegisterComponent(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        pending.Add(c);
        Keep(c);
        Guard(c, c.OnCreate);
        if (c.IsActiveAndEnabled) NotifyEnabledChanged(c, true);
    }

    private void Keep(Component c)
    {
        switch (c)
        {
            case Canvas canvas: canvases.Add(canvas); break;
            case Camera camera: cameras.Add(camera); break;
            case Button button: buttons.Add(button); break;
            case Light light: lights.Add(light); break;
        }
    }

    internal void NotifyEnabledChanged(Component c, bool enabled)
    {
        if (!c.Created || c.IsDestroyed) return;
        if (enabled && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Physics.Switches++;
            if (!c.Started) startDue = true;
            Guard(c, c.OnEnable);
        }
        else if (!enabled && c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Physics.Switches++;
            Guard(c, c.OnDisable);
        }
    }

    internal void MarkForDestroy(EngineObject o)
    {
        if (o is SceneObject so)
        {
            if (so.PendingDestroy) return;
            so.PendingDestroy = true;
        }
        Physics.Switches++;
        toDestroy.Add(o);
    }

    private void DestroyMarked()
    {
        while (toDestroy.Count > 0)
        {
            var batch = toDestroy.ToArray();
            toDestroy.Clear();
            foreach (var o in batch)
            {
                if (o.IsDestroyed) continue;
                if (o is SceneObject so)
                {
                    var all = so.SelfAndDescendants().ToList();
                    foreach (var x in all) x.PendingDestroy = true;
                    foreach (var x in all)
                        foreach (var c in x.Components.ToArray()) DestroyComponent(c);
                    foreach (var x in all)
                    {
                        x.IsDestroyed = true;
                        x.Transform.IsDestroyed = true;
                        objects.Remove(x);
                    }
                    so.Transform.DetachFromParentSilently();
                }
                else if (o is Component c)
                {
                    DestroyComponent(c);
                    c.SceneObject.RemoveComponentInternal(c);
                }
            }
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Guard(c, c.OnDisable);
        }
        if (c.Created) Guard(c, c.OnDestroy);
        c.IsDestroyed = true;
        var (update, late) = ComponentKinds.Of(c.GetType());
        if (update) updaters.Remove(c);
        if (late) lateUpdaters.Remove(c);
        if (c is Collider collider) colliders.Remove(collider);
        switch (c)
        {
            case Canvas canvas: canvases.Remove(canvas); break;
            case Camera camera: cameras.Remove(camera); break;
            case Button button: buttons.Remove(button); break;
            case Light light: lights.Remove(light); break;
        }
        if (!c.Started) unstarted.Remove(c);
        pending.Remove(c);
    }

    /// <summary>Runs a component's callback; an exception is reported, never let out of the loop.</summary>
    internal void Guard(Component c, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportException(c.ToString(), e); }
    }

    public void ReportException(Component c, Exception e) => ReportException(c.ToString(), e);

    public void ReportException(string where, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        if (RepeatedFailures.Of(this).Line(where, e, Time.UnscaledTime) is { } line) Log.Error(line);
        try { UnhandledException?.Invoke(where, e); }
        catch (Exception) { /* a failing crash reporter must not take the loop down with it */ }
    }

    /// <summary>The canvases of the running scene in the order they joined it, gaps (removed ones) as nulls.</summary>
    internal ComponentList<Canvas> Canvases => canvases;

    /// <summary>The active camera of the highest priority (the first of equals in scene order); null when none is.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i] is { IsActiveAndEnabled: true } c && (best is null || c.Priority > best.Priority)) best = c;
            return best;
        }
    }

    /// <summary>The first active light in scene order (the sun); null when none is.</summary>
    public Light? FirstLight
    {
        get
        {
            for (var i = 0; i < lights.Count; i++)
                if (lights[i] is { IsActiveAndEnabled: true } l) return l;
            return null;
        }
    }

    /// <summary>Fills the list with the active buttons, in the order they joined the scene.</summary>
    public void ActiveButtons(List<Button> into)
    {
        into.Clear();
        for (var i = 0; i < buttons.Count; i++)
            if (buttons[i] is { IsActiveAndEnabled: true } b) into.Add(b);
    }

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        objects.Where(o => !o.IsDestroyed && (includeInactive || o.ActiveInHierarchy)).SelectMany(o => o.GetComponents<T>())
            .Where(c => c is not Component comp || !comp.IsDestroyed);

    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var o in objects)
        {
            if (o.IsDestroyed || o.Transform.Parent is not null || o.Name != parts[0]) continue;
            if (parts.Length == 1) return o;
            var t = o.Transform.Find(parts[1]);
            if (t is not null) return t.SceneObject;
        }
        return null;
    }
}
