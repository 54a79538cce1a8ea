/*
 * Lists the events analytics can report and holds the one table that turns each into the string it
 * travels under. The PostEvent methods pass an enum value through WireName before logging it, and
 * IsEventName answers the reverse question for a string read back from the event file. Both
 * directions rest on the same table: EventNames is filled by running WireName over the whole enum,
 * so the names written and the names accepted stay in step. The set is built once and only read
 * afterwards.
 */
namespace Schoolyard.Game;

public sealed partial class PluginHandler
{
    /// <summary>What analytics hears about. The values stay in the game; only the names in the table below travel.</summary>
    public enum GameEvent
    {
        /// <summary>
        /// A member added to this list needs its own arm in WireName as well.
        /// </summary>
        GameStart = 0,
        PlayBtn = 1,
        SettingBtn = 2,
        RateUsBtn = 3,
        RateUsYesBtn = 4,
        RateUSNoBtn = 5,
        MoreGameBtn = 6,
        MoreGameYesBtn = 7,
        MoreGameNoBtn = 8,
        PrivacyBtn = 9,
        PrivacyYesBtn = 10,
        PrivacyNoBtn = 11,
        ShopBtn = 12,
        ModeSelect = 13,
        LevelSelect = 14,
        ItemSelect = 15,
        LevelPlay = 16,
        LevelComplete = 17,
        LevelFail = 18,
        AdShowSuccess = 19,
        AdShowFail = 20,
        RewardAdShowBtn = 21,
        RewardAdShowSuccess = 22,
        RewardAdShowFail = 23,
        InAppSucess = 24,
        InApFail = 25,
        PauseBtn = 26,
        ResumeBtn = 27,
        RetryBtn = 28,
        NextBtn = 29,
        HomeBtn = 30,
    }

    /// <summary>
    /// Filled while the class's static fields are set up, so a member without a WireName arm makes
    /// the class itself fail to load, not just that one event. The element type GameEvent picks
    /// this WireName over the overload for EvenParameter. Matching is by exact letters: "LevelPlay"
    /// is known, "levelplay" is not.
    /// </summary>
    private static readonly HashSet<string> EventNames = Enum.GetValues<GameEvent>().Select(WireName).ToHashSet(StringComparer.Ordinal);

    /// <summary>Whether the game ever writes an event of this name, for reading the event file back.</summary>
    public static bool IsEventName(string name) => EventNames.Contains(name);

    // The names the reports already carry, letter for letter; renaming an enumerator must not rename an event.
    private static string WireName(GameEvent gameEvent) => gameEvent switch
    {
        GameEvent.GameStart => "GameStart",
        GameEvent.PlayBtn => "PlayBtn",
        GameEvent.SettingBtn => "SettingBtn",
        GameEvent.RateUsBtn => "RateUsBtn",
        GameEvent.RateUsYesBtn => "RateUsYesBtn",
        GameEvent.RateUSNoBtn => "RateUSNoBtn",
        GameEvent.MoreGameBtn => "MoreGameBtn",
        GameEvent.MoreGameYesBtn => "MoreGameYesBtn",
        GameEvent.MoreGameNoBtn => "MoreGameNoBtn",
        GameEvent.PrivacyBtn => "PrivacyBtn",
        GameEvent.PrivacyYesBtn => "PrivacyYesBtn",
        GameEvent.PrivacyNoBtn => "PrivacyNoBtn",
        GameEvent.ShopBtn => "ShopBtn",
        GameEvent.ModeSelect => "ModeSelect",
        GameEvent.LevelSelect => "LevelSelect",
        GameEvent.ItemSelect => "ItemSelect",
        GameEvent.LevelPlay => "LevelPlay",
        GameEvent.LevelComplete => "LevelComplete",
        GameEvent.LevelFail => "LevelFail",
        GameEvent.AdShowSuccess => "AdShowSuccess",
        GameEvent.AdShowFail => "AdShowFail",
        GameEvent.RewardAdShowBtn => "RewardAdShowBtn",
        GameEvent.RewardAdShowSuccess => "RewardAdShowSuccess",
        GameEvent.RewardAdShowFail => "RewardAdShowFail",
        GameEvent.InAppSucess => "InAppSucess",
        GameEvent.InApFail => "InApFail",
        GameEvent.PauseBtn => "PauseBtn",
        GameEvent.ResumeBtn => "ResumeBtn",
        GameEvent.RetryBtn => "RetryBtn",
        GameEvent.NextBtn => "NextBtn",
        GameEvent.HomeBtn => "HomeBtn",
        _ => throw new ArgumentOutOfRangeException(nameof(gameEvent), gameEvent, "not an analytics event"),
    };
}
