using System.Collections;

namespace Schoolyard.Game;

/// <summary>
/// Runs the conversation in progress in the speech bubble: each <see cref="ContinueChat"/> types the next line, one
/// line per call, so the player reads at their own pace. After the last line the bubble closes and the
/// conversation's completion follows its delay.
/// </summary>
public sealed class ChatHandler : Component
{
    public static ChatHandler? Instance;

    /// <summary>Types the lines; its object is shown while a conversation runs.</summary>
    public Typer TyperText = null!;

    /// <summary>The bubble, shown while a conversation runs.</summary>
    public SceneObject ChatImage = null!;

    /// <summary>The bubble's name tag, set from the speaker when a conversation starts.</summary>
    public TextLabel? SpeakerText;

    /// <summary>Hidden whenever a line starts; the typer's completion shows it again.</summary>
    public SceneObject? ContinueButton;

    /// <summary>The conversation in progress: the one started last.</summary>
    [NotInScene] public Chat? chat;

    [NotInScene] public int currentIndex;

    /// <summary>The bubble is open. Once a conversation has closed, a stray call must not start it again unseen.</summary>
    [NotInScene] public bool IsOpen { get; private set; }

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public void StartChat(Chat chat)
    {
        if (!chat.IsAlive()) return;
        this.chat = chat;
        if (SpeakerText.IsAlive()) SpeakerText.Text = chat.Speaker;
        // Set before the bubble is shown, so it opens over the speaker rather than jumping there a frame later.
        if (ChatImage.GetComponent<BubbleAnchor>() is { } anchor) anchor.Target = chat.SpeakerObject;
        if (chat.SpeakerObject.IsAlive() && GameManager.Instance.IsAlive()) FaceEachOther(chat.SpeakerObject, GameManager.Instance.Player.Transform);
        IsOpen = true;
        TyperText.SceneObject.SetActive(true);
        ChatImage.SetActive(true);
        ContinueChat();
    }

    public void ContinueChat()
    {
        if (!IsOpen || !chat.IsAlive()) return;
        // A line still being typed gives way at once, and its completion must not show "continue" later.
        TyperText.StopAllRoutines();
        if (ContinueButton.IsAlive()) ContinueButton.SetActive(false);
        var c = chat;
        if (c.Index < c.Sentences.Length)
        {
            var line = c.Sentences[c.Index];
            c.Index++;
            // The typer writes over the label from the first character on; an empty line would leave the last one.
            if (TyperText.GetComponent<TextLabel>() is { } label) label.Text = "";
            TyperText.showObjective(line);
            return;
        }
        c.Index = 0;
        IsOpen = false;
        TyperText.SceneObject.SetActive(false);
        ChatImage.SetActive(false);
        StartRoutine(ChatCompleteWaited(c));
    }

    // The conversation that closed is the one completed, even if another has started during the wait.
    private static IEnumerator ChatCompleteWaited(Chat ended)
    {
        var done = ended.ChatCompleteEvent;
        yield return new WaitForSeconds(done.Time);
        done.OnEvent.Invoke();
    }

    /// <summary>Two people talking look at each other: each turns about the vertical only.</summary>
    private static void FaceEachOther(Transform a, Transform b)
    {
        var d = b.Position - a.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        var yaw = MathF.Atan2(d.X, d.Z);
        a.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, yaw);
        b.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, yaw + MathF.PI);
    }
}
