/*
 * Checks when the navigation mesh changes and when an older one goes on answering. Both tests ask
 * for the same walk through NavFixture.Path: exactly the two end points mean nothing blocks the
 * line, more than two corners mean a detour round a box at the origin.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Navigation;

public class MeshLifetimeTests
{
    private static readonly Vector3 From = new(-6, 0, 0);
    private static readonly Vector3 To = new(6, 0, 0);

    [Fact]
    public void A_new_scene_brings_its_own_mesh()
    {
        var f = new NavFixture();
        f.Runtime.LoadSceneFromObjects("Walled", [NavFixture.Floor(Vector3.Zero, 20, 20), NavFixture.Box(Vector3.Zero, new Vector3(2, 2, 2))]);
        f.Host.Step();
        Assert.True(f.Path(From, To, out _).corners.Length > 2);

        f.Runtime.LoadSceneFromObjects("Open", [NavFixture.Floor(Vector3.Zero, 20, 20)]);
        f.Host.Step();
        Assert.Equal([From, To], f.Path(From, To, out _).corners);

        f.Runtime.LoadSceneFromObjects("Empty", []);
        f.Host.Step();
        var path = f.Path(From, To, out var complete);
        Assert.False(complete);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void Obstacles_moved_after_the_build_count_from_the_next_rebuild()
    {
        var f = new NavFixture();
        f.Add(NavFixture.Floor(Vector3.Zero, 20, 20));
        var box = f.Add(NavFixture.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2)));
        Assert.Equal([From, To], f.Path(From, To, out _).corners);

        // The mesh was built with the box 5 m aside, so moving it onto the line goes unnoticed
        // until Rebuild.
        box.Transform.Position = Vector3.Zero;
        Assert.Equal([From, To], f.Path(From, To, out _).corners);
        NavMesh.Rebuild();
        Assert.True(f.Path(From, To, out _).corners.Length > 2);

        // Unlike a move, switching the obstacle off shows in the next query without a Rebuild
        // call.
        box.GetComponent<NavObstacle>()!.Enabled = false;
        Assert.Equal([From, To], f.Path(From, To, out _).corners);
    }
}
