using System.Collections;
using Schoolyard.Sdks.Analytics;

namespace Schoolyard.Game;

/// <summary>The game's one doorway to analytics: it names each event and hands it to the SDK for this player.</summary>
public sealed partial class PluginHandler : Component
{
    public static PluginHandler? Instance { get; private set; }

    [SceneField] private string _androidApiKey = "";
#pragma warning disable CS0414 // set from scene data for the builds of other platforms; this build never reads them
    [SceneField] private string _iOSApiKey = "";
    [SceneField] private string _pushServiceKey = "";
#pragma warning restore CS0414
    private string UserIdStr = "";
    private bool IsIdSet;
    // A plain array: a list of the game's own enum would be code the JIT makes while the launch waits.
    private GameEvent[] waiting = [];

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
        Init();
    }

    public override void OnStart() => SceneObject.DontDestroyOnLoad();

    /// <summary>Hands the player's id to the SDK at once; the SDK itself starts with the first event.</summary>
    public void Init()
    {
        // The platform's id is already this app's own hash, never the machine's raw id.
        UserIdStr = Application.DeviceUniqueIdentifier;
        AnalyticsClient.SetUserId(UserIdStr);
    }

    /// <summary>
    /// Sends the event once the first frame is on screen, or just before any event sent sooner, so the order of
    /// events is as if it went at once; it is sent even if its scene is gone by then.
    /// </summary>
    public void PostEventOnceShown(GameEvent gameEvent)
    {
        if (GameTime.PastFirstFrame)
        {
            PostEvent(gameEvent);
            return;
        }
        waiting = [.. waiting, gameEvent];
        // Started from the method itself, not by its name, which would be looked up by reflection as the launch waits.
        if (waiting.Length == 1) StartRoutine(SendWaitingOnceShown());
    }

    private IEnumerator SendWaitingOnceShown()
    {
        while (!GameTime.PastFirstFrame) yield return null;
        SendWaiting();
    }

    private void SendWaiting()
    {
        if (waiting.Length == 0) return;
        var due = waiting;
        waiting = [];
        foreach (var e in due) PostEvent(e);
    }

    public void PostEvent(GameEvent gameEvent)
    {
        SendWaiting();
        if (!IsIdSet) SetId();
        AnalyticsClient.LogEvent(WireName(gameEvent));
    }

    /// <summary>Sends the event with "userId" first, then the parameters in the order given.</summary>
    public void PostEvent(GameEvent gameEvent, Parameter[] parameters)
    {
        SendWaiting();
        if (!IsIdSet) SetId();
        var map = new OrderedDictionary<string, string> { ["userId"] = UserIdStr };
        foreach (var p in parameters) map[WireName(p.Key)] = p.Value;
        AnalyticsClient.LogEvent(WireName(gameEvent), map);
    }

    private void SetId()
    {
        if (IsIdSet) return;
        new AnalyticsBuilder()
            .WithCrashReporting(true)
            .WithLogEnabled(true)
            .WithLogLevel(AnalyticsLogLevel.Verbose)
            .WithPushMessaging(true)
            .Build(_androidApiKey);
        IsIdSet = true;
    }
}
