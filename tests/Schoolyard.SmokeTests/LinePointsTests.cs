/*
 * Builds a one-object scene in memory on a headless host, steps it once, and expects the
 * LineRenderer to hold the three points set on the LinePoints beside it, in the same order.
 */
using System.Numerics;
using Schoolyard.Engine;
using Schoolyard.SmokeTests.Support;

namespace Schoolyard.SmokeTests;

/// <summary>A line's points written in scene data reach its line renderer, all of them drawn.</summary>
[Collection(InProcessCollection.Name)]
public sealed class LinePointsTests
{
    [Fact]
    public void The_points_from_the_scene_become_the_drawn_line()
    {
        var host = new HeadlessHost(new RuntimeServices());
        var obj = new SceneObject("Path Line");
        var line = obj.AddComponent<LineRenderer>();
        obj.AddComponent<LinePoints>().Points = [new(0, 0, 0), new(0, 0.5f, 4), new(3, 0, 4)];
        host.Runtime.LoadSceneFromObjects("line", [obj]);

        host.Step();

        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 0.5f, 4), new Vector3(3, 0, 4)], line.Points.ToArray());
    }
}
