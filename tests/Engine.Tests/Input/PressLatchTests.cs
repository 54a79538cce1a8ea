/*
 * Checks that a press too short to be held when a frame reads still counts as down for that one
 * frame. Sample records what went down between frames, and Frame adds those presses to the held
 * set it is given, then lets go of them by the next frame.
 */
namespace Schoolyard.Engine.Tests;

public sealed class PressLatchTests
{
    /// <summary>Samples between two frames: what went down at each, then what is held when the frame reads.</summary>
    [Theory]
    [InlineData("a tap between frames", new[] { "A" }, new string[0], new[] { "A" }, new string[0])]
    [InlineData("a key still held", new[] { "A" }, new[] { "A" }, new[] { "A" }, new[] { "A" })]
    [InlineData("held from before", new string[0], new[] { "A" }, new[] { "A" }, new[] { "A" })]
    [InlineData("nothing", new string[0], new string[0], new string[0], new string[0])]
    public void A_press_since_the_last_frame_is_down_for_one_frame_however_short(
        string situation, string[] wentDown, string[] heldAtFrame, string[] firstFrame, string[] secondFrame)
    {
        var latch = new PressLatch<string>();
        latch.Sample(wentDown);
        // The press has to outlast a later sample that saw nothing.
        latch.Sample([]);
        var first = new HashSet<string>(heldAtFrame);
        latch.Frame(first);
        var pressedInFirst = latch.PressedInFrame("A");
        // A new set is needed because Frame changed the first one in place.
        var second = new HashSet<string>(heldAtFrame);
        latch.Frame(second);

        Assert.True(first.SetEquals(firstFrame), $"{situation}: first frame {string.Join(",", first)}");
        Assert.True(second.SetEquals(secondFrame), $"{situation}: second frame {string.Join(",", second)}");
        // A key held from before is down without counting as pressed.
        Assert.Equal(wentDown.Length > 0, pressedInFirst);
        Assert.False(latch.PressedInFrame("A"), $"{situation}: the press is still counted a frame later");
    }
}
