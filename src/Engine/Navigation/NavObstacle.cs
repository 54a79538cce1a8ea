using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Something agents walk around (a building, a tree, a desk): a box or an upright cylinder in the object's own axes,
/// moved, turned about y and scaled with it.
/// </summary>
public sealed class NavObstacle : Component
{
    public NavObstacleShape Shape = NavObstacleShape.Box;

    /// <summary>Offset of the shape's centre in the object's own axes.</summary>
    public Vector3 Center;

    /// <summary>The box at scale 1 (the unit cube primitive's size by default).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>The cylinder at scale 1 (the cylinder primitive's size by default).</summary>
    public float Radius = 0.5f;
    public float Height = 2f;

    /// <summary>Takes the shape from the object's box, sphere or capsule collider instead, so it is authored once.</summary>
    public bool UseCollider;

    public override void OnEnable() => NavWorld.Invalidate(SceneObject.Runtime);
    public override void OnDisable() => NavWorld.Invalidate(SceneObject.Runtime);

    internal ObstacleFootprint Footprint()
    {
        if (UseCollider)
        {
            switch (GetComponent<Collider>())
            {
                case BoxCollider box:
                    return ObstacleFootprint.Rectangle(Transform, box.Center, box.Size);
                case SphereCollider sphere:
                {
                    var r = sphere.Radius * MaxAbs(Transform.LossyScale);
                    return ObstacleFootprint.Circle(sphere.WorldCenter, r, 2f * r);
                }
                case CapsuleCollider capsule:
                {
                    var s = Transform.LossyScale;
                    return ObstacleFootprint.Circle(capsule.WorldCenter, capsule.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
                        capsule.Height * MathF.Abs(s.Y));
                }
                default:
                    Log.Warning($"NavObstacle on '{Transform.Path}' takes its shape from a collider, but the object has none; using its own {Shape}");
                    break;
            }
        }
        if (Shape == NavObstacleShape.Box) return ObstacleFootprint.Rectangle(Transform, Center, Size);
        var scale = Transform.LossyScale;
        return ObstacleFootprint.Circle(Transform.TransformPoint(Center), Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
            Height * MathF.Abs(scale.Y));
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
