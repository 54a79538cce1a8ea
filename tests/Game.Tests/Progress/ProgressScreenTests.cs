/*
 * Drives the main menu's progress screen with scripted key, pad and mouse input and reads back
 * what its labels and padlocks show. OpenMenu loads the splash and then the menu in a headless
 * game, and Press sends one input and runs the frames that act on it. The figures come from the
 * analytics file on another thread, so AwaitFigures has to run before Table or the note is read.
 * The GameHost that OpenMenu returns belongs to the caller, which disposes it.
 */
namespace Schoolyard.Game.Tests;

/// <summary>The menu's progress screen, opened and closed by input as a player would, showing a fixture's figures.</summary>
public sealed class ProgressScreenTests
{
    private static (GameHost Game, ScriptedInput Input, ProgressScreen Screen) OpenMenu(int unlocked)
    {
        var game = new GameHost();
        game.Load(GameConstants.Splash);
        // Written between the two loads: the splash writes first-run values of its own, and the
        // menu must already find this count when it loads.
        game.Preferences.SetInt(GameConstants.LevelsUnlocked, unlocked);
        game.Load(GameConstants.MainMenu);
        var screen = game.Runtime.Objects.Select(o => o.GetComponent<ProgressScreen>()).Single(s => s is not null)!;
        return (game, game.Host.Input!, screen);
    }

    /// <summary>
    /// The tap only scripts the input; the two frames after it let the game act before the caller
    /// asserts.
    /// </summary>
    private static void Press(GameHost game, Action tap)
    {
        tap();
        game.Host.Step();
        game.Host.Step();
    }

    /// <summary>The file is read off the loop's thread; frames go on until its figures are in.</summary>
    private static void AwaitFigures(GameHost game, ProgressScreen screen)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The limit is wall time, not game time, because the read takes real time however many
        // frames run. A read that never ends fails with the message below instead of hanging the
        // run.
        while (screen.Reading && wall.Elapsed < TimeSpan.FromSeconds(10))
        {
            game.Host.Step();
            Thread.Sleep(1);
        }
        Assert.False(screen.Reading, "the figures never came");
    }

    /// <summary>What the table shows, read off its labels: the rows' cells, in order.</summary>
    private static List<string[]> Table(ProgressScreen screen) =>
        screen.Table.SelfAndDescendants().Where(o => o.Name.StartsWith("Row", StringComparison.Ordinal) && o.Name != "Rows")
            .Select(r => r.Transform.Children.Select(c => c.SceneObject.GetComponent<TextLabel>()).Where(l => l is not null).Select(l => l!.Text).ToArray())
            .ToList();

    /// <summary>
    /// Rows count from 1, as in the object names. ActiveInHierarchy also counts a padlock as hidden
    /// when one of its parents is switched off.
    /// </summary>
    private static bool PadlockShown(ProgressScreen screen, int row) =>
        screen.Table.SelfAndDescendants().Single(o => o.Name == $"Row{row}").SelfAndDescendants().Single(o => o.Name == "Padlock").ActiveInHierarchy;

    [Fact]
    public void The_key_opens_it_with_the_fixtures_figures_and_Esc_closes_it()
    {
        var (game, input, screen) = OpenMenu(unlocked: 5);
        using var _ = game;
        // The fixture is in place before the key press, so the read that opening starts finds it.
        File.Copy(AnalyticsLogTests.FixturePath, game.AnalyticsFile, overwrite: true);

        Press(game, () => input.Tap(Key.P));

        Assert.True(screen.Panel.ActiveInHierarchy);
        AwaitFigures(game, screen);
        var rows = Table(screen);
        Assert.Equal(9, rows.Count);
        Assert.Equal(["1  First Day", "Won", "3", "2", "1", "01:03"], rows[0]);
        Assert.Equal(["2  Exam Day", "Won", "1", "1", "0", ProgressRow.None], rows[1]);
        // The third cell need not be the sum of the next two: here it is 4 against 1 and 2.
        Assert.Equal(["3  Party Posters", "Won", "4", "1", "2", "00:12"], rows[2]);
        // The file lost level 4's win to the crash; the level after it being open says it was won.
        Assert.Equal(["4  Art Class", "Won", "1", "0", "0", ProgressRow.None], rows[3]);
        // Level 5 is the last one open, so no later level vouches for a win, and its two plays
        // leave it at "Not won yet".
        Assert.Equal(["5  Forest Run", "Not won yet", "2", "0", "2", ProgressRow.None], rows[4]);
        Assert.Equal(["6  Schoolyard Showdown", "Locked", "0", "0", "0", ProgressRow.None], rows[5]);
        Assert.Equal([false, false, false, false, false, true, true, true, true], Enumerable.Range(1, 9).Select(r => PadlockShown(screen, r)));
        Assert.Contains("5 lines of the analytics file could not be used", screen.Note.Text);
        Assert.DoesNotContain("No plays yet", screen.Note.Text);

        Press(game, () => input.Tap(Key.Escape));
        Assert.False(screen.Panel.ActiveInHierarchy);
    }

    [Fact]
    public void The_pad_opens_and_closes_it_and_with_no_file_it_says_no_plays_yet()
    {
        var (game, input, screen) = OpenMenu(unlocked: 1);
        using var _ = game;
        // File.Delete does nothing if the file is not there, so this holds whether or not the game
        // has written one yet.
        File.Delete(game.AnalyticsFile);

        Press(game, () => input.Tap(GamepadButton.X));

        Assert.True(screen.Panel.ActiveInHierarchy);
        AwaitFigures(game, screen);
        var rows = Table(screen);
        // An open level with no plays reads "Not played", unlike level 5 in the fixture, which has
        // plays but no win.
        Assert.Equal(["1  First Day", "Not played", "0", "0", "0", ProgressRow.None], rows[0]);
        Assert.All(rows.Skip(1), r => Assert.Equal("Locked", r[1]));
        Assert.StartsWith("No plays yet", screen.Note.Text);

        Press(game, () => input.Tap(GamepadButton.B));
        Assert.False(screen.Panel.ActiveInHierarchy);
    }

    [Fact]
    public void The_mouse_and_Tab_and_Enter_work_it_too()
    {
        var (game, input, screen) = OpenMenu(unlocked: 1);
        using var _ = game;
        var open = game.Runtime.Objects.Single(o => o.Name == "Progress" && o.GetComponent<Button>() is not null);
        // The click point comes from the layout at the current screen size, so moving the button
        // does not break the test.
        var center = UILayout.RectOf(open, game.Runtime.Screen).Center;

        Press(game, () => input.Click(center));
        Assert.True(screen.Panel.ActiveInHierarchy);

        // The close button is the panel's only control: Tab shows the focus on it, Enter presses it.
        Press(game, () => input.Tap(Key.Tab));
        Press(game, () => input.Tap(Key.Enter));
        Assert.False(screen.Panel.ActiveInHierarchy);
    }
}
