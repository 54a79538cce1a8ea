/*
 * Checks the timing of Typer, which writes a text into a label one character at a time and then
 * raises OnTypeComplete. Make builds the typer with its label and a list that collects the game
 * time of each completion. The tests then call showObjective and move the host on by fixed steps
 * of 0.01 s, so time can be counted in steps.
 */
namespace Schoolyard.Game.Tests;

public sealed class TyperTests
{
    private static (GameHost Game, Typer Typer, TextLabel Label, List<double> Completed) Make(float nextSentence)
    {
        var game = new GameHost();
        game.Host.FixedDelta = 0.01f;
        var obj = new SceneObject("Line");
        var label = obj.AddComponent<TextLabel>();
        // A text left over from before, which lets a test tell an untouched label from a cleared
        // one.
        label.Text = "old";
        var typer = obj.AddComponent<Typer>();
        typer.NextSentenceTime = nextSentence;
        var completed = new List<double>();
        typer.OnTypeComplete.AddListener(() => completed.Add(game.Runtime.Time.Time));
        game.Build(obj);
        return (game, typer, label, completed);
    }

    [Fact]
    public void Each_character_appears_after_its_gap_and_completion_follows_the_last_gap_and_the_pause()
    {
        var (game, typer, label, completed) = Make(nextSentence: 0.5f);
        using var _ = game;
        var start = game.Runtime.Time.Time;
        typer.showObjective("abc");
        Assert.Equal("a", label.Text);
        // The first character appears at once. Four steps of 0.01 s make one gap of 0.04 s, which
        // brings the next.
        game.Host.Step(4);
        Assert.Equal("ab", label.Text);
        game.Host.Step(4);
        Assert.Equal("abc", label.Text);
        game.Host.StepUntil(() => completed.Count > 0);
        // Three characters take three gaps, 3 x 0.04 = 0.12, because a gap also follows the last
        // one. With the 0.5 pause, completion comes 0.62 s after the start.
        Assert.Equal(0.12 + 0.5, completed[0] - start, 3);
    }

    [Fact]
    public void An_empty_text_keeps_the_label_and_still_completes_after_the_pause()
    {
        var (game, typer, label, completed) = Make(nextSentence: 0.3f);
        using var _ = game;
        var start = game.Runtime.Time.Time;
        typer.showObjective("");
        game.Host.StepUntil(() => completed.Count > 0);
        Assert.Equal("old", label.Text);
        Assert.Equal(0.3, completed[0] - start, 3);
        Assert.Empty(game.Audio.History);
    }

    [Fact]
    public void Each_character_clicks_only_with_sound_on()
    {
        var (game, typer, _, _) = Make(nextSentence: 0);
        using var __ = game;
        var sound = new SceneObject("Sound");
        var manager = sound.AddComponent<SoundManager>();
        manager.Type = new AudioClip([0f, 0.2f, 0f]) { Name = "Type" };
        manager.Source = sound.AddComponent<AudioSource>();
        // The sound manager joins the scene after it was built, so it has to be there before the
        // first showObjective.
        game.Runtime.AddObject(sound);

        typer.showObjective("hi");
        game.Host.Step(10);
        Assert.Equal(2, game.Audio.History.Count(h => h.Clip == manager.Type));

        game.Preferences.SetInt(GameConstants.Sound, 0);
        typer.showObjective("hi");
        game.Host.Step(10);
        // The whole history is counted this time: it still holds the two clicks from before, so
        // the second text added none.
        Assert.Equal(2, game.Audio.History.Count);
    }
}
