/*
 * Pins down how Animator keeps parameters, working on a bare instance with no scene or clip.
 * Triggers are driven by a small script of calls and then peeked at and consumed in a fixed order,
 * while floats, bools and integers are written and read back directly.
 */
namespace Schoolyard.Engine.Tests.Animation;

public class AnimatorTests
{
    // Each row: the calls made, then what a reader sees. "set" sets the trigger, "reset" clears it, "read" consumes.
    [Theory]
    [InlineData("", false, false)]
    [InlineData("set", true, false)]
    [InlineData("set,set", true, false)]
    [InlineData("set,reset", false, false)]
    [InlineData("set,read,set", true, false)]
    public void A_trigger_is_seen_by_one_read_and_then_cleared(string calls, bool firstRead, bool secondRead)
    {
        var animator = new Animator();
        foreach (var call in calls.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (call == "set") animator.SetTrigger("Punch");
            else if (call == "reset") animator.ResetTrigger("Punch");
            else animator.ConsumeTrigger("Punch");
        }
        // The order matters: IsTriggerSet must only look, so the first ConsumeTrigger still
        // returns the same value and clears it for the second. Sets do not add up, so "set,set"
        // gives true, then false.
        Assert.Equal(firstRead, animator.IsTriggerSet("Punch"));
        Assert.Equal(firstRead, animator.ConsumeTrigger("Punch"));
        Assert.Equal(secondRead, animator.ConsumeTrigger("Punch"));
    }

    [Fact]
    public void Parameters_keep_their_last_value_apart_by_kind_and_default_to_zero()
    {
        var animator = new Animator();
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Sit"));
        Assert.Equal(0, animator.GetInteger("Pose"));

        animator.SetFloat("Speed", 1f);
        animator.SetFloat("Speed", 2.5f);
        animator.SetBool("Sit", true);
        // Reuses the bool's name, so storage shared between kinds would break the reads below.
        animator.SetInteger("Sit", 3);

        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.True(animator.GetBool("Sit"));
        Assert.Equal(3, animator.GetInteger("Sit"));
        Assert.False(animator.IsTriggerSet("Sit"));
        // Names are case-sensitive: "speed" was never set and reads zero.
        Assert.Equal(0f, animator.GetFloat("speed"));
    }
}
