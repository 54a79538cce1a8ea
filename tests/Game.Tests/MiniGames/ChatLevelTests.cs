using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>The two chat levels of the shipped scene, reached and talked through by the keys a player would use.</summary>
public sealed class ChatLevelTests
{
    private static GameHost Open(int level)
    {
        var game = new GameHost();
        game.Host.FixedDelta = 1f / 30f;
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        game.Preferences.SetInt(GameConstants.CurrentLevel, level);
        game.Load(GameConstants.Gameplay);
        // What the objective card's Start button does.
        game.Runtime.Find("Canvas/ObjectivePanel")!.SetActive(false);
        GameManager.Instance!.StartGame();
        game.Host.Step();
        return game;
    }

    [Fact]
    public void At_the_gate_the_bubble_hangs_over_the_friend_and_enter_space_and_pad_a_read_it_through_to_the_win()
    {
        using var game = Open(0);
        var player = GameManager.Instance!.Player.Transform;
        var checkpoints = LevelHandler.Instance!.Levels[0].CheckPointsParent!;
        // Walked there, the player arrives facing up the street to the gate.
        player.Rotation = Quaternion.Identity;
        for (var i = 0; i < checkpoints.ChildCount; i++)
        {
            player.Position = checkpoints.GetChild(i).Position;
            game.Host.Step(2);
        }
        var chat = ChatHandler.Instance!;
        Assert.True(chat.ChatImage.ActiveSelf, "the last checkpoint did not start the chat");
        Assert.Equal("Mia", chat.SpeakerText!.Text);

        // Once the camera has come round behind the player, the tail's tip is on the friend's head.
        game.Host.StepSeconds(2);
        var friend = game.Runtime.Find("Levels/Level0/Friend")!.Transform;
        var anchor = chat.ChatImage.GetComponent<BubbleAnchor>()!;
        var screen = game.Runtime.Screen;
        var head = Camera.Main!.WorldToScreenPoint(friend.Position + anchor.Offset, screen)!.Value;
        var card = UILayout.RectOf(chat.ChatImage, screen);
        var scale = UILayout.ScaleOf(UILayout.CanvasOf(chat.ChatImage)!, screen);
        Assert.Equal(head.X, card.X + card.Width / 2f, 0);
        Assert.Equal(head.Y, card.Y + card.Height + anchor.Lift * scale, 0);

        ReadThrough(game, chat);
        Assert.True(game.Host.StepUntil(() => UIHandler.Instance!.LevelComplete.ActiveSelf, 1.5));
    }

    [Fact]
    public void The_friend_leads_the_way_home_and_the_talk_at_her_door_wins()
    {
        using var game = Open(8);
        var player = GameManager.Instance!.Player.Transform;
        var friend = game.Runtime.Find("Levels/Level8/Friend")!.GetComponent<WalkAhead>()!;
        var door = game.Runtime.Find("Levels/Level8/FriendDoor")!.Transform;
        var chat = ChatHandler.Instance!;

        // The player keeps a second behind on the friend's own trail, through every checkpoint she passes.
        var trail = new Queue<Vector3>();
        Assert.True(game.Host.StepUntil(() =>
        {
            trail.Enqueue(friend.Transform.Position);
            if (trail.Count > 30) player.Position = trail.Dequeue();
            Assert.False(friend.Waiting);
            return chat.ChatImage.ActiveSelf;
        }, 60), "the walk never reached the chat at the door");
        Assert.True(game.Host.StepUntil(() => friend.Arrived, 3));
        Assert.True(Vector3.Distance(door.Position, friend.Transform.Position) < 0.8f);
        Assert.Same(friend.Transform, chat.ChatImage.GetComponent<BubbleAnchor>()!.Target);

        ReadThrough(game, chat);
        Assert.True(game.Host.StepUntil(() => UIHandler.Instance!.LevelComplete.ActiveSelf, 1.5));
        Assert.False(UIHandler.Instance!.LevelFailed.ActiveSelf);
    }

    /// <summary>Waits for "continue" after each line and presses it with Enter, Space and pad A in turn.</summary>
    private static void ReadThrough(GameHost game, ChatHandler chat)
    {
        var input = game.Host.Input!;
        var button = chat.ContinueButton!;
        var presses = 0;
        while (chat.ChatImage.ActiveSelf)
        {
            Assert.True(game.Host.StepUntil(() => button.ActiveSelf, 5), "continue never showed");
            switch (presses++ % 3)
            {
                case 0: input.Tap(Key.Enter); break;
                case 1: input.Tap(Key.Space); break;
                default: input.Hold(GamepadButton.A); break;
            }
            game.Host.Step(2);
            input.Release(GamepadButton.A);
            Assert.False(button.ActiveSelf, $"press {presses} did not go on");
            Assert.True(presses <= chat.chat!.Sentences.Length, "more presses than lines");
        }
        Assert.Equal(chat.chat!.Sentences.Length, presses);
    }
}
