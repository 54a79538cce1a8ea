/*
 * Drives ChatHandler without the shipped scene, on a small bubble built by the nested Bubble
 * class. StartChat shows a chat's next line, each ContinueChat shows the one after, and a call
 * with no line left closes the bubble and starts the delay before the chat's completion event. The
 * tests make those calls, let typing and delays run by stepping the host, and read the label, the
 * chat's Index and the recorded completion times. Index lives on the chat, so an interrupted chat
 * can be taken up again.
 */
namespace Schoolyard.Game.Tests;

/// <summary>The chat on a bubble made in code: one line per call, the bubble closing, the completion after its delay.</summary>
public sealed class ChatTests
{
    /// <summary>A handler with its bubble, name tag, typed line and continue button, wired as the HUD wires them.</summary>
    private sealed class Bubble : IDisposable
    {
        public Bubble()
        {
            // Game is set by its property initializer, which runs before this body. Steps of 0.01
            // s are fine enough for the delays compared to two decimals.
            Game.Host.FixedDelta = 0.01f;
            var managers = new SceneObject("Managers");
            Handler = managers.AddComponent<ChatHandler>();
            Image = new SceneObject("ChatImage");
            Image.AddComponent<BubbleAnchor>();
            Image.SetActive(false);
            var line = new SceneObject("Line");
            line.Transform.SetParent(Image.Transform);
            Line = line.AddComponent<TextLabel>();
            var typer = line.AddComponent<Typer>();
            line.SetActive(false);
            var name = new SceneObject("NameTag");
            name.Transform.SetParent(Image.Transform);
            Name = name.AddComponent<TextLabel>();
            Continue = new SceneObject("Continue");
            Continue.Transform.SetParent(Image.Transform);
            Continue.SetActive(false);
            // The button appears only through this event, which lets TypeOut use it as the sign
            // that a line is finished.
            typer.OnTypeComplete.AddListener(() => Continue.SetActive(true));
            (Handler.TyperText, Handler.ChatImage, Handler.SpeakerText, Handler.ContinueButton) = (typer, Image, Name, Continue);
            // Built last, so the handler already has its references when the scene comes up.
            Game.Build(managers, Image);
        }

        public GameHost Game { get; } = new();
        public ChatHandler Handler { get; }
        public SceneObject Image { get; }
        public TextLabel Line { get; }
        public TextLabel Name { get; }
        public SceneObject Continue { get; }
        public double Now => Game.Runtime.Time.Time;

        /// <summary>A conversation whose completions are recorded at the game time they happen.</summary>
        public (Chat Chat, List<double> Completed) Chat(string speaker, float delay, params string[] lines)
        {
            var o = new SceneObject("Chat " + speaker);
            var chat = o.AddComponent<Chat>();
            chat.Speaker = speaker;
            chat.Sentences = lines;
            chat.ChatCompleteEvent.Time = delay;
            chat.SpeakerObject = new SceneObject(speaker).Transform;
            var completed = new List<double>();
            chat.ChatCompleteEvent.OnEvent.AddListener(() => completed.Add(Now));
            // The scene is already built by now, so the chat and its speaker are added to the
            // running game.
            Game.Runtime.AddObject(o);
            Game.Runtime.AddObject(chat.SpeakerObject.SceneObject);
            return (chat, completed);
        }

        /// <summary>Steps until the line is out and "continue" shows.</summary>
        public void TypeOut() => Assert.True(Game.Host.StepUntil(() => Continue.ActiveSelf, 5), "the line never finished");

        /// <summary>
        /// Both objects are checked, because the line has its own active flag besides that of the
        /// bubble around it.
        /// </summary>
        public bool Open => Image.ActiveSelf && Line.SceneObject.ActiveSelf;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Each_call_types_the_next_line_and_the_call_after_the_last_closes_the_bubble_and_completes_after_the_delay()
    {
        using var b = new Bubble();
        var (chat, completed) = b.Chat("Mia", 0.5f, "Hi there!", "How are you?", "See you.");

        b.Handler.StartChat(chat);
        Assert.True(b.Open);
        Assert.Equal("Mia", b.Name.Text);
        Assert.Same(chat.SpeakerObject, b.Image.GetComponent<BubbleAnchor>()!.Target);
        foreach (var (line, index) in new[] { ("Hi there!", 1), ("How are you?", 2), ("See you.", 3) })
        {
            // StartChat has already shown the first line, so only the second and third need a
            // call.
            if (index > 1)
            {
                b.Handler.ContinueChat();
                Assert.False(b.Continue.ActiveSelf);
            }
            // Index counts the lines begun, so it is 1 while the first is shown.
            Assert.Equal(index, chat.Index);
            b.TypeOut();
            Assert.Equal(line, b.Line.Text);
            // It never moves on by itself.
            b.Game.Host.StepSeconds(1);
            Assert.Equal(line, b.Line.Text);
        }

        // The fourth call on three lines finds none left: it closes the bubble and sets Index back
        // to 0, so the chat could be played again.
        b.Handler.ContinueChat();
        var closed = b.Now;
        Assert.False(b.Image.ActiveSelf);
        Assert.False(b.Line.SceneObject.ActiveSelf);
        Assert.Equal(0, chat.Index);
        // 0.45 s is just short of the 0.5 s delay, which shows that completion does not come
        // early.
        b.Game.Host.StepSeconds(0.45);
        Assert.Empty(completed);
        Assert.True(b.Game.Host.StepUntil(() => completed.Count > 0, 0.2));
        Assert.Equal(0.5, completed[0] - closed, 2);

        // Once closed, a stray call neither reopens it nor starts it over unseen.
        b.Handler.ContinueChat();
        b.Game.Host.StepSeconds(1);
        Assert.False(b.Image.ActiveSelf);
        Assert.Equal(0, chat.Index);
        Assert.Single(completed);
    }

    [Fact]
    public void A_call_while_a_line_is_typed_starts_the_next_at_once_and_the_cut_line_leaves_nothing_behind()
    {
        using var b = new Bubble();
        var (chat, _) = b.Chat("Mia", 0, "A long first line that takes a while to type", "Short.");
        b.Handler.StartChat(chat);
        b.Game.Host.Step(3);

        b.Handler.ContinueChat();
        // The first letter is out within the call itself, before any step.
        Assert.Equal("S", b.Line.Text);
        b.TypeOut();
        Assert.Equal("Short.", b.Line.Text);
        // Long past the first line's own end: its typing stayed cut off.
        b.Game.Host.StepSeconds(3);
        Assert.Equal("Short.", b.Line.Text);
    }

    /// <summary>
    /// With no lines, StartChat does what the call after the last line does elsewhere, so the 0.3 s
    /// delay counts from StartChat.
    /// </summary>
    [Fact]
    public void An_empty_chat_opens_and_closes_in_one_call_and_still_completes_after_the_delay()
    {
        using var b = new Bubble();
        var (chat, completed) = b.Chat("Mia", 0.3f);
        var start = b.Now;
        b.Handler.StartChat(chat);
        Assert.False(b.Open);
        Assert.Equal(0, chat.Index);
        Assert.True(b.Game.Host.StepUntil(() => completed.Count > 0, 1));
        Assert.Equal(0.3, completed[0] - start, 2);
    }

    [Fact]
    public void An_empty_line_shows_an_empty_bubble_not_the_line_before()
    {
        using var b = new Bubble();
        var (chat, _) = b.Chat("Mia", 0, "Hmm.", "", "Well...");
        b.Handler.StartChat(chat);
        b.TypeOut();
        b.Handler.ContinueChat();
        // An empty line must still report that typing is complete, or "continue" would never show
        // and the chat would be stuck here.
        b.TypeOut();
        Assert.Equal("", b.Line.Text);
    }

    [Fact]
    public void A_pause_during_the_completion_delay_postpones_it_by_as_long()
    {
        using var b = new Bubble();
        var (chat, completed) = b.Chat("Mia", 1f, "Bye!");
        b.Handler.StartChat(chat);
        b.TypeOut();
        b.Handler.ContinueChat();
        var closedAt = b.Game.Runtime.Time.UnscaledTime;
        b.Game.Host.StepSeconds(0.5);

        GameTime.TimeScale = 0f;
        b.Game.Host.StepSeconds(3);
        Assert.Empty(completed);
        GameTime.TimeScale = 1f;
        Assert.True(b.Game.Host.StepUntil(() => completed.Count > 0, 1));
        // Unscaled time runs on through the pause: 0.5 s before it, 3 s paused and the remaining
        // 0.5 s make 4.0.
        Assert.Equal(4.0, b.Game.Runtime.Time.UnscaledTime - closedAt, 1);
    }

    [Fact]
    public void A_second_chat_takes_over_the_bubble_and_the_first_keeps_its_place()
    {
        using var b = new Bubble();
        var (first, firstDone) = b.Chat("Mia", 0, "one", "two", "three");
        var (second, secondDone) = b.Chat("Sam", 0, "hey", "ho");
        b.Handler.StartChat(first);
        // "two" is now begun, so the first chat's Index is 2 when the second takes the bubble.
        b.Handler.ContinueChat();

        b.Handler.StartChat(second);
        Assert.Equal("Sam", b.Name.Text);
        Assert.Same(second.SpeakerObject, b.Image.GetComponent<BubbleAnchor>()!.Target);
        b.TypeOut();
        Assert.Equal("hey", b.Line.Text);
        b.Handler.ContinueChat();
        // The first of these calls shows "ho", the second closes the chat; with a delay of 0,
        // completion follows within the next step.
        b.Handler.ContinueChat();
        b.Game.Host.Step();
        Assert.Single(secondDone);
        Assert.Empty(firstDone);
        Assert.Equal(2, first.Index);

        // Starting a chat does not rewind it: from Index 2 it goes on with "three".
        b.Handler.StartChat(first);
        b.TypeOut();
        Assert.Equal("three", b.Line.Text);
    }

    [Fact]
    public void The_completion_that_follows_is_the_closed_chats_even_when_another_starts_during_the_wait()
    {
        using var b = new Bubble();
        var (first, firstDone) = b.Chat("Mia", 1f, "bye");
        var (second, secondDone) = b.Chat("Sam", 1f, "hello", "again");
        b.Handler.StartChat(first);
        // The only line is still being typed, yet the call closes the chat and its 1 s delay
        // begins.
        b.Handler.ContinueChat();
        b.Game.Host.StepSeconds(0.3);
        b.Handler.StartChat(second);

        // Now 1.3 s after the first chat closed, its completion is due. The delay stays tied to
        // that chat, and firing it leaves the second chat's bubble open.
        b.Game.Host.StepSeconds(1);
        Assert.Single(firstDone);
        Assert.Empty(secondDone);
        Assert.True(b.Open);
    }

    /// <summary>
    /// Neither call may throw or open the bubble, and a null chat leaves the handler with none.
    /// </summary>
    [Fact]
    public void Continue_with_no_chat_started_or_a_chat_that_is_gone_does_nothing()
    {
        using var b = new Bubble();
        b.Handler.ContinueChat();
        b.Handler.StartChat(null!);
        b.Game.Host.Step();
        Assert.False(b.Image.ActiveSelf);
        Assert.Null(b.Handler.chat);
    }
}
