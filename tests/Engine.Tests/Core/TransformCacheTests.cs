/*
 * Builds a three-deep chain of scene objects plus a loose fourth, reads every world value once,
 * makes one named change, and compares what the transforms then report with the same values
 * recomputed by recursion up the parents. Changes supplies the names, Apply turns a name into the
 * change, and Fresh, FreshRotation and FreshScale are the yardstick. The order matters: without
 * the reads before Apply there would be no kept value to go stale. The other tests hold that
 * Version ignores reads and unrelated objects, and that activity follows the parents.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Core;

/// <summary>
/// World placements are kept between reads; any change to the object or to an object above it must show at the
/// next read, exactly as working it out afresh up the chain would give it.
/// </summary>
public sealed class TransformCacheTests
{
    private sealed record Chain(SceneObject Root, SceneObject Middle, SceneObject Leaf, SceneObject Other);

    /// <summary>
    /// Parents are attached before the local values are set, so the numbers below are purely local.
    /// Turns, offsets and a scale of 2 are mixed so that a skipped level or a wrong order of
    /// multiplication gives a different placement. Other stays without a parent, ready to become
    /// one.
    /// </summary>
    private static Chain Build()
    {
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle");
        var leaf = new SceneObject("Leaf");
        var other = new SceneObject("Other");
        middle.Transform.SetParent(root.Transform, keepWorld: false);
        leaf.Transform.SetParent(middle.Transform, keepWorld: false);
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        middle.Transform.LocalPosition = new Vector3(0, 1, 4);
        middle.Transform.LocalScale = new Vector3(2, 2, 2);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        leaf.Transform.LocalEulerAngles = new Vector3(10, 0, 5);
        other.Transform.LocalPosition = new Vector3(-5, 0, 0);
        other.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        return new Chain(root, middle, leaf, other);
    }

    /// <summary>
    /// Each string must match a case label in Apply. One that did not would change nothing, and the
    /// version check would fail.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "root moved", "root turned", "middle scaled", "middle placed in the world", "middle turned in the world",
        "leaf moved to another parent", "root put under another", "leaf detached", "root turned towards a point",
    ];

    private static void Apply(Chain c, string change)
    {
        switch (change)
        {
            case "root moved": c.Root.Transform.LocalPosition += new Vector3(3, 0, -1); break;
            case "root turned": c.Root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f); break;
            case "middle scaled": c.Middle.Transform.LocalScale = new Vector3(1, 3, 0.5f); break;
            // A world position set under a moved and turned parent has to be worked back into a
            // local one.
            case "middle placed in the world": c.Middle.Transform.Position = new Vector3(7, 7, 7); break;
            case "middle turned in the world": c.Middle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f); break;
            case "leaf moved to another parent": c.Leaf.Transform.SetParent(c.Other.Transform, keepWorld: false); break;
            case "root put under another": c.Root.Transform.SetParent(c.Other.Transform, keepWorld: false); break;
            case "leaf detached": c.Leaf.Transform.SetParent(null, keepWorld: false); break;
            case "root turned towards a point": c.Root.Transform.LookAt(new Vector3(10, 5, -3)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_or_here_shows_at_the_next_read(string change)
    {
        var c = Build();
        // Read everything first, so each value is kept.
        foreach (var o in new[] { c.Root, c.Middle, c.Leaf, c.Other }) _ = (o.Transform.Position, o.Transform.Rotation, o.Transform.LossyScale, o.Transform.WorldMatrix);
        // Taken from the leaf because each listed change is to the leaf or to an object above it.
        var version = c.Leaf.Transform.Version;

        Apply(c, change);

        Assert.NotEqual(version, c.Leaf.Transform.Version);
        foreach (var o in new[] { c.Root, c.Middle, c.Leaf, c.Other })
        {
            var t = o.Transform;
            Assert.Equal(Fresh(t), t.WorldMatrix);
            // The comparisons have no tolerance, so the kept values must round exactly as this
            // calculation does.
            Assert.Equal(Vector3.Transform(t.LocalPosition, t.Parent is null ? Matrix4x4.Identity : Fresh(t.Parent)), t.Position);
            Assert.Equal(FreshRotation(t), t.Rotation);
            Assert.Equal(FreshScale(t), t.LossyScale);
        }
    }

    [Fact]
    public void Reading_does_not_count_as_a_change()
    {
        var c = Build();
        _ = c.Leaf.Transform.Position;
        var version = c.Leaf.Transform.Version;
        _ = (c.Leaf.Transform.Rotation, c.Root.Transform.Position, c.Leaf.Transform.LossyScale);
        // Other is not above the leaf here, so moving it must leave the leaf's version alone.
        c.Other.Transform.LocalPosition = Vector3.One;
        Assert.Equal(version, c.Leaf.Transform.Version);
    }

    [Fact]
    public void Switching_an_object_above_shows_in_the_active_hierarchy_at_once()
    {
        var c = Build();
        Assert.True(c.Leaf.ActiveInHierarchy);
        c.Root.SetActive(false);
        Assert.False(c.Leaf.ActiveInHierarchy);
        // The leaf's own switch was never touched; leaving the switched-off root is enough to make
        // it active.
        c.Leaf.Transform.SetParent(c.Other.Transform, keepWorld: false);
        Assert.True(c.Leaf.ActiveInHierarchy);
        c.Other.SetActive(false);
        Assert.False(c.Leaf.ActiveInHierarchy);
    }

    // Worked out up the chain with nothing kept, as the placement was before it was cached.
    private static Matrix4x4 Fresh(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Fresh(t.Parent);

    /// <summary>
    /// The parent stands on the left because a quaternion product applies its right-hand turn
    /// first, the reverse of the matrix order in Fresh.
    /// </summary>
    private static Quaternion FreshRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(FreshRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Multiplied axis by axis with turns ignored: a child of scale (1, 1, 1) under (2, 2, 2) comes
    /// to (2, 2, 2).
    /// </summary>
    private static Vector3 FreshScale(Transform t) => t.Parent is null ? t.LocalScale : t.LocalScale * FreshScale(t.Parent);
}
