namespace Schoolyard.Game;

/// <summary>
/// A chat: to win, read each line and press "continue" once it shows; to lose, stand there reading and never go
/// on, so the level's clock runs out.
/// </summary>
public sealed class ChatPlay : IMiniGamePlay
{
    public string Name => "chat";

    public bool OnScreen(Seen seen) => ChatHandler.Instance.IsAlive() && Seen.Shown(ChatHandler.Instance.ChatImage);

    public void Play(Seen seen, Hands hands, AutoplayGoal goal)
    {
        if (goal != AutoplayGoal.Win) return;
        var next = Seen.Below(ChatHandler.Instance!.ChatImage.Transform, "Continue")?.SceneObject;
        if (Seen.Shown(next) && hands.Ready("continue", seen.RealTime, 0.3)) hands.Click(seen.CentreOf(next!));
    }
}
