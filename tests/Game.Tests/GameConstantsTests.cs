/*
 * Pins down which preferences GameConstants.SetPrefs writes on a first run, a later run and a
 * damaged save. SetPrefs takes no arguments, so each test first builds a GameHost around a
 * recording store and then compares the store's writes, order included.
 */
namespace Schoolyard.Game.Tests;

public sealed class GameConstantsTests
{
    [Fact]
    public void FirstRunWritesTheDefaultsWithFirstTimeLast()
    {
        var store = new RecordingPreferenceStore();
        using var game = new GameHost(store);

        GameConstants.SetPrefs();

        // FirstTime comes last because its absence is what triggers the filling in: a run cut
        // short before it is completed by the next one.
        Assert.Equal(
            [("CurrentLevel", 0), ("LevelsUnlocked", 1), ("CashKey", 0), ("Sound", 1), ("Music", 1), ("FirstTime", 1)],
            store.Writes);
        Assert.False(store.HasKey(PrefsConstants.ADS_REMOVED));
    }

    [Theory]
    [InlineData("FirstTime=1,CurrentLevel=4,LevelsUnlocked=6,CashKey=350,Sound=0,Music=2", 6)]
    [InlineData("FirstTime=1", 0)] // LevelsUnlocked lost: it stays missing, so every level button is locked
    public void LaterRunsWriteNothing(string saved, int unlocked)
    {
        var store = new RecordingPreferenceStore(saved);
        using var game = new GameHost(store);

        GameConstants.SetPrefs();

        Assert.Empty(store.Writes);
        // A missing key reads as 0, which is what the second case expects.
        Assert.Equal(unlocked, Prefs.GetInt(GameConstants.LevelsUnlocked));
    }

    [Fact]
    public void AMissingFirstTimeBesideSavedProgressFillsInOnlyWhatIsMissing()
    {
        // What a hand-edited file leaves when its FirstTime could not be read: the progress must survive it.
        var store = new RecordingPreferenceStore("CurrentLevel=4,LevelsUnlocked=6,CashKey=350,Sound=0");
        using var game = new GameHost(store);

        GameConstants.SetPrefs();

        Assert.Equal([("Music", 1), ("FirstTime", 1)], store.Writes);
        // Sound stays 0 although its default is 1, so a stored zero counts as present.
        Assert.Equal((4, 6, 350, 0), (Prefs.GetInt(GameConstants.CurrentLevel), Prefs.GetInt(GameConstants.LevelsUnlocked),
            Prefs.GetInt(GameConstants.CashKey), Prefs.GetInt(GameConstants.Sound)));
    }
}
