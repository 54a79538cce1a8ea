namespace Schoolyard.Game;

/// <summary>
/// The levels' names as the level table gives them, for screens that show every level without the gameplay scene
/// loaded (the progress table, the analytics chart). A test holds them to the table.
/// </summary>
public static class LevelNames
{
    public static IReadOnlyList<string> All { get; } =
    [
        "First Day", "Exam Day", "Party Posters", "Art Class", "Forest Run",
        "Schoolyard Showdown", "Glass Breaker", "Dance Night", "Heart to Heart",
    ];

    /// <summary>The name of a level numbered from 1, or "Level N" past the table.</summary>
    public static string Of(int number) => number >= 1 && number <= All.Count ? All[number - 1] : $"Level {number}";
}
