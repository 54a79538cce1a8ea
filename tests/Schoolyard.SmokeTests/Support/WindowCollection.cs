namespace Schoolyard.SmokeTests.Support;

// Tests that open windows run in these few collections, side by side, each on its own display (DisplayFixture);
// inside a collection they run one at a time. A window class joins the collection whose theme it fits, or the
// lightest; the longest collection sets how long the suite takes, so keep them about even.

/// <summary>Start-up, scene errors, the backend probes and still pictures.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window";
}

/// <summary>The road a player takes through the menu.</summary>
[CollectionDefinition(Name)]
public sealed class MenuWindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window: menu";
}

/// <summary>Levels played by hand: their start, their clock, their endings.</summary>
[CollectionDefinition(Name)]
public sealed class LevelWindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window: levels";
}

/// <summary>The developer scenes driven by hand, and presses quicker than a frame.</summary>
[CollectionDefinition(Name)]
public sealed class LabWindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window: labs";
}

/// <summary>The settings screen: read at start-up, opened from the menu and from the pause panel.</summary>
[CollectionDefinition(Name)]
public sealed class SettingsWindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window: settings";
}

/// <summary>The autoplayer at a person's pace, the longest single run.</summary>
[CollectionDefinition(Name)]
public sealed class AutoplayWindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window: autoplay";
}

/// <summary>
/// Tests that run the engine or the program inside this process: its loop, log and singletons are process-wide, so
/// they take turns. (Tests that only start child processes or compute need no collection.)
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessCollection
{
    public const string Name = "in this process";
}
