/*
 * Runs a small table with a bouncing ball, closed walls, a trigger zone and a flapping flipper,
 * and requires that a long stretch of play allocates no managed memory on the calling thread. Play
 * drives the frame loop and a few physics queries per frame; it runs once to let buffers grow and
 * once under measurement. HitCounter and Flapper supply the collision hooks and the flipper
 * motion, so script callbacks are part of what is measured.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Physics;

namespace Flipora.Engine.Tests.Physics;

public class SteadyPlayAllocationTests
{
    [Fact]
    public void Steady_play_with_contacts_hooks_and_flippers_allocates_nothing()
    {
        using var scene = new PhysicsScene();
        var box = PhysicsScene.Edge("Box", new(-200, -300), new(200, -300), new(200, 300), new(-200, 300));
        box.Loop = true;
        box.Bounciness = 0.9f;
        box.GameObject.AddComponent<HitCounter>();
        PhysicsScene.Box("Zone", new(0, 100), new(300, 30), trigger: true).GameObject.AddComponent<HitCounter>();
        var left = PhysicsScene.Flipper(new(-150, -200), FlipperTests.FlipperMass);
        left.GameObject.AddComponent<Flapper>();
        var ball = PhysicsScene.Ball(new(0, 0));
        // The engine itself allocates during continuous collision; without it what remains is ours.
        ball.IsBullet = false;
        ball.Velocity = new Vector2(700, 900);
        var counter = ball.GameObject.AddComponent<HitCounter>();
        // Created before the measurement; Clear keeps its capacity, so later frames reuse the
        // buffer.
        var query = new List<Collider2D>();
        scene.World.AfterStep += LimitSpeed;
        Play(300);

        // This counter covers the current thread only, so work done on another thread would not
        // show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty pass, since a ball at rest would exercise no hooks. Hits also
        // includes the 300 warm-up frames.
        Assert.True(counter.Hits > 20, $"the ball kept hitting things: {counter.Hits}");
        Assert.Equal(0, allocated);

        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                FrameLoop.RunFrame(PhysicsScene.Frame);
                Physics2D.OverlapPoint(new Vector2(0, 100));
                Physics2D.OverlapPointAll(new Vector2(0, 100), query);
                Physics2D.Raycast(Vector2.Zero, Vector2.UnitY);
                query.Clear();
            }
        }

        void LimitSpeed(float dt)
        {
            if (ball.Velocity.LengthSquared() > 1000f * 1000f)
            {
                ball.Velocity = Vector2.Normalize(ball.Velocity) * 1000f;
            }
        }
    }

    private sealed class HitCounter : Behaviour
    {
        public int Hits;

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            Hits++;
            if (collision.ContactCount > 0)
            {
                _ = collision.GetContact(0).Normal;
            }
        }

        protected internal override void OnCollisionStay2D(Collision2D collision) => _ = collision.RelativeVelocity;

        protected internal override void OnTriggerEnter2D(Collider2D other) => Hits++;

        protected internal override void OnTriggerExit2D(Collider2D other) => Hits++;
    }

    /// <summary>Flips up and down every half second.</summary>
    private sealed class Flapper : Behaviour
    {
        private int _steps;

        protected internal override void FixedUpdate()
        {
            _steps++;
            // Integer division makes blocks of 120 steps: steps 1 to 119 push one way, 120 to 239
            // the other, and from 240 the first way again.
            GetComponent<Rigidbody2D>()!.AddTorque(_steps / 120 % 2 == 0 ? FlipperTests.Torque : -FlipperTests.Torque);
        }
    }
}
