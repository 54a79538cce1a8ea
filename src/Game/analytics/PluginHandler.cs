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

    public void PostEvent(GameEvent gameEvent)
    {
        if (!IsIdSet) SetId();
        AnalyticsClient.LogEvent(WireName(gameEvent));
    }

    /// <summary>Sends the event with "userId" first, then the parameters in the order given.</summary>
    public void PostEvent(GameEvent gameEvent, Parameter[] parameters)
    {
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
