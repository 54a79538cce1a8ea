using System.Numerics;
using Schoolyard.Engine;

namespace Schoolyard.Navigation.Bench;

/// <summary>A made-up town of 120 m x 120 m: blocks of buildings between streets, a park of trees, trees along the streets.</summary>
public static class Town
{
    public const float Size = 120f;

    public static List<SceneObject> Build(int seed, out int buildings, out int trees)
    {
        var rng = new Random(seed);
        var objects = new List<SceneObject> { Place("Ground", Vector3.Zero, 0f, new NavSurface { Size = new Vector3(Size, 0, Size) }) };
        buildings = trees = 0;
        // Six blocks of 16 m each way, 4 m streets between; the middle-left block is the park. Of the other 35,
        // ten hold one big building and the rest two side by side: sixty in all.
        const int blocks = 6;
        const float block = 16f, street = 4f, pitch = block + street;
        var single = Enumerable.Range(0, blocks * blocks).Where(b => b != 2 * blocks + 1).OrderBy(_ => rng.Next()).Take(10).ToHashSet();
        for (var bz = 0; bz < blocks; bz++)
            for (var bx = 0; bx < blocks; bx++)
            {
                var center = new Vector2(-Size / 2 + street / 2 + pitch * (bx + 0.5f), -Size / 2 + street / 2 + pitch * (bz + 0.5f));
                if (bx == 1 && bz == 2)
                {
                    for (var i = 0; i < 70; i++, trees++)
                        objects.Add(Tree(rng, center + new Vector2(Jitter(rng, block / 2 - 1), Jitter(rng, block / 2 - 1))));
                    continue;
                }
                // A quarter of them are turned a little off the street.
                var count = single.Contains(bz * blocks + bx) ? 1 : 2;
                for (var i = 0; i < count; i++, buildings++)
                {
                    var w = count == 1 ? 8 + (float)rng.NextDouble() * 6 : 5 + (float)rng.NextDouble() * 2.5f;
                    var d = 6 + (float)rng.NextDouble() * 7;
                    var offset = count == 1 ? 0f : (i == 0 ? -1 : 1) * block / 4;
                    var yaw = rng.NextDouble() < 0.25 ? Jitter(rng, 15) : 0f;
                    objects.Add(Place($"Building{buildings}", new Vector3(center.X + offset, 3, center.Y + Jitter(rng, 1.5f)), yaw,
                        new NavObstacle { Size = new Vector3(w, 6, d) }));
                }
            }
        // The rest of the trees stand along the streets, near the kerb.
        while (trees < 150)
        {
            var along = Jitter(rng, Size / 2 - 2);
            var line = rng.Next(1, blocks) * pitch - Size / 2 + (rng.NextDouble() < 0.5 ? -1.2f : 1.2f);
            var at = rng.NextDouble() < 0.5 ? new Vector2(along, line) : new Vector2(line, along);
            objects.Add(Tree(rng, at));
            trees++;
        }
        return objects;
    }

    private static float Jitter(Random rng, float half) => ((float)rng.NextDouble() * 2 - 1) * half;

    private static SceneObject Tree(Random rng, Vector2 at) =>
        Place("Tree", new Vector3(at.X, 1.5f, at.Y), 0f,
            new NavObstacle { Shape = NavObstacleShape.Cylinder, Radius = 0.2f + (float)rng.NextDouble() * 0.25f, Height = 3 });

    private static SceneObject Place(string name, Vector3 position, float yaw, Component component)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent(component);
        return obj;
    }
}
