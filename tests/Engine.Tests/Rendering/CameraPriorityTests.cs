/*
 * Checks which camera Camera.Main gives when several exist. Each test adds cameras through a
 * LoopFixture and steps the host before it reads Camera.Main. The second test reads it again after
 * each change to a camera's Enabled flag, active state or existence.
 */
namespace Schoolyard.Engine.Tests.Rendering;

public class CameraPriorityTests
{
    [Theory]
    [InlineData(0f, 0f, "Town")] // a tie goes to the first in object order
    [InlineData(0f, 2f, "Game")]
    [InlineData(5f, 2f, "Town")]
    [InlineData(0f, -1f, "Town")]
    [InlineData(-3f, -1f, "Game")]
    public void The_highest_priority_active_camera_is_the_main_one(float town, float game, string expected)
    {
        var f = new LoopFixture();
        f.Add("Town", true, new Camera { Priority = town });
        f.Add("Game", true, new Camera { Priority = game });
        f.Host.Step();

        Assert.Equal(expected, Camera.Main?.Name);
        Assert.Same(Camera.Main, Camera.MainOf(f.Runtime));
    }

    [Fact]
    public void A_mini_game_takes_the_view_with_its_own_camera_and_gives_it_back()
    {
        var f = new LoopFixture();
        var town = f.Add("Town", true, new Camera()).GetComponent<Camera>()!;
        var game = f.Add("Game", true, new Camera { Priority = 10, Enabled = false }).GetComponent<Camera>()!;
        f.Host.Step();
        Assert.Same(town, Camera.Main);

        game.Enabled = true;
        // No step in between: the switch shows at the next read.
        Assert.Same(game, Camera.Main);
        game.Enabled = false;
        Assert.Same(town, Camera.Main);

        game.Enabled = true;
        game.SceneObject.SetActive(false);
        Assert.Same(town, Camera.Main);

        // Made active again first, so that town's return below is due to the destruction and not
        // to the inactive object.
        game.SceneObject.SetActive(true);
        SceneObject.Destroy(game.SceneObject);
        f.Host.Step();
        Assert.Same(town, Camera.Main);

        SceneObject.Destroy(town.SceneObject);
        f.Host.Step();
        Assert.Null(Camera.Main);
    }
}
