/*
 * Runs six engines on six threads and checks that colliders join the world of the engine on their
 * own thread. Each thread builds a PhysicsScene, waits at a barrier for the others, then adds
 * boxes, casts a ray at each and steps now and then. Problems go into a concurrent queue that the
 * test thread reads after joining the threads.
 */
using System.Numerics;
using P = Boltwork.Platform.Physics;

namespace Boltwork.Platform.Tests.Physics;

/// <summary>Engines running at the same time on their own threads, each with a physics world of its own.</summary>
public class SideBySideWorldTests
{
    private const int Engines = 6;
    private const int Rounds = 1500;

    [Fact]
    public void CollidersMadeInEnginesRunningAtOnceJoinOnlyTheirOwnEnginesWorld()
    {
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var start = new Barrier(Engines);
        var threads = Enumerable.Range(0, Engines).Select(n => new Thread(() =>
        {
            try
            {
                using var s = new PhysicsScene();
                // Lines the threads up after setup so that their loops overlap. The wait is
                // limited: if one engine fails before it gets here, the others go on after 30
                // seconds instead of hanging.
                start.SignalAndWait(TimeSpan.FromSeconds(30));
                for (int round = 0; round < Rounds; round++)
                {
                    // Each engine's boxes stand where no other engine puts one: a ray down here may only find its own.
                    var box = PhysicsScene.Box($"box {n}.{round}", new Vector3(n * 10, 0, round * 2));
                    if (box.world != s.World) failures.Enqueue($"engine {n}: box {round} joined another engine's world");
                    if (PhysicsWorld.Current != s.World) failures.Enqueue($"engine {n}: the current world is another engine's");
                    if (!P.RayCast(new Vector3(n * 10, 5, round * 2), -Axis.Up, out var hit, 10f, P.AllLayers, hitTriggers: false)
                        || hit.Collider != box)
                        failures.Enqueue($"engine {n}: the ray above box {round} did not find it");
                    // Steps on every tenth round, so that simulation in one engine also overlaps
                    // with creation in the others.
                    if (round % 10 == 9) s.Steps();
                }
                // The total shows both losses and strays: a box that joined another world makes
                // one count too low and another too high.
                if (s.World.Colliders.Count != Rounds) failures.Enqueue($"engine {n}: {s.World.Colliders.Count} colliders instead of {Rounds}");
            }
            catch (Exception e)
            {
                // An exception that escaped a thread would end the whole test process, so it is
                // turned into a failure entry.
                failures.Enqueue($"engine {n}: {e.GetType().Name}: {e.Message}");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(failures);
    }
}
