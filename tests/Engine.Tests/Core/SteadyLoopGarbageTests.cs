using System.Collections;
using System.Numerics;

namespace Schoolyard.Engine.Tests.Core;

/// <summary>
/// The loop's own work makes no garbage once a scene is running: routines waiting, triggers touching, rays cast, the
/// interface walked, input read. What the game's components make is checked level by level in the game's tests.
/// </summary>
public sealed class SteadyLoopGarbageTests
{
    private sealed class Busy : Component
    {
        public int Frames;
        private Predicate<Collider>? skipSelf;

        public override void OnStart()
        {
            StartRoutine(EveryFrame());
            StartRoutine(Waiting());
        }

        public override void OnUpdate()
        {
            Transform.LocalPosition += new Vector3(0.001f, 0f, 0f);
            skipSelf ??= c => c.SceneObject == SceneObject;
            Physics.Raycast(Transform.Position, Vector3.UnitZ, 50f, out _, skip: skipSelf);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Frames++;
                yield return null;
            }
        }

        private static IEnumerator Waiting()
        {
            yield return new WaitForSeconds(1000f);
        }
    }

    [Fact]
    public void Frames_with_routines_triggers_rays_and_an_interface_allocate_nothing()
    {
        var f = new LoopFixture();
        var busy = new Busy();
        f.Add("Mover", true, busy, new BoxCollider { Size = Vector3.One }, new Rigidbody { IsKinematic = true });
        // The mover stays inside the zone: a trigger contact every frame.
        f.Add("Zone", true, new BoxCollider { Size = new Vector3(10, 10, 10), IsTrigger = true });
        var wall = f.Add("Wall", true, new BoxCollider { Size = new Vector3(4, 4, 1) });
        wall.Transform.Position = new Vector3(0, 0, 20);
        var canvas = f.Add("Canvas", true, new Canvas());
        var button = new SceneObject("Button");
        button.AddComponent(new UIRect());
        button.AddComponent(new Image());
        button.AddComponent(new Button { Hotkey = Key.Space });
        button.Transform.SetParent(canvas.Transform, keepWorld: false);
        f.Runtime.AddObject(button);
        f.Host.Input!.MoveMouse(new Vector2(5, 5));
        f.Host.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(300);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(busy.Frames >= 420);
        Assert.Equal(0, bytes);
    }
}
