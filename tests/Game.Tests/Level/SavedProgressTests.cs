/*
 * Checks how saved values outside their range are handled, by writing them straight to a
 * GameHost's preferences and then running the real code over them. The level test plays, completes
 * and leaves a level, then compares the analytics lines with the saved index; the cash test makes
 * a single AddCash call.
 */
namespace Schoolyard.Game.Tests;

public sealed class SavedProgressTests
{
    /// <summary>A saved level out of range is the first level for the director, the reports and Next alike.</summary>
    [Theory]
    [InlineData(42)]
    [InlineData(-3)]
    public void A_saved_level_that_names_no_level_is_the_first_for_play_reports_and_next(int saved)
    {
        using var game = new GameHost();
        game.Load(GameConstants.Splash);
        // Saved before the gameplay scene loads, so the scene starts with the bad value already in
        // place.
        game.Preferences.SetInt(GameConstants.CurrentLevel, saved);
        game.Load(GameConstants.Gameplay);
        GameManager.Instance!.StartGame();
        GameManager.Instance.LevelComplete();
        UIHandler.Instance!.NextBtnClick();

        var reports = game.AnalyticsLines()
            .Where(l => l.GetProperty("event").GetString() is "LevelPlay" or "LevelComplete" or "NextBtn")
            .Select(l => (l.GetProperty("event").GetString(), l.GetProperty("params").GetProperty("Level").GetString()));
        Assert.Equal([("LevelPlay", "1"), ("LevelComplete", "1"), ("NextBtn", "1")], reports);
        // The saved level counts from 0 and the reports from 1: the first level is index 0,
        // reported as "1", and Next saves index 1.
        Assert.Equal(1, game.Preferences.GetInt(GameConstants.CurrentLevel));
    }

    /// <summary>
    /// The limits apply to the sum: 2147483597 + 100 would pass int.MaxValue by 50 and stops there,
    /// while -50 + 20 is -30 and becomes 0. Raising the saved amount to 0 first would give 20
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(2147483597, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 400, int.MaxValue)]
    [InlineData(-50, 20, 0)]
    public void Cash_stops_at_the_largest_amount_and_is_never_negative(int saved, int reward, int after)
    {
        using var game = new GameHost();
        game.Build(new SceneObject("Nothing"));
        game.Preferences.SetInt(GameConstants.CashKey, saved);
        SavedProgress.AddCash(reward);
        Assert.Equal(after, game.Preferences.GetInt(GameConstants.CashKey));
    }
}
