/*
 * Starts a guest run inside a host run and checks that each RunFrame advances both while scene,
 * input and time stay separate, and that disposing the guest gives the host its place back. A
 * second test covers InputState.Swallow, which discards current presses. The runtime is static, so
 * it is reset around each test.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Tests.Hosting;

/// <summary>A run hosted inside another: its frames follow the host's, and it leaves the host's scene, input and time as they were.</summary>
public sealed class GuestRunTests : IDisposable
{
    public GuestRunTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    private sealed class Counter : Behaviour
    {
        public int Frames;

        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void The_guest_steps_with_its_host_draws_in_its_place_and_leaves_the_host_as_it_was_when_it_ends()
    {
        var drawn = new List<string>();
        // The root is looked up when the draw happens, so the recorded name tells whose scene was
        // current at that moment.
        Runtime.Frame.Add(FramePhase.Draw, FrameOrder.Window, "Window", () => drawn.Add(Runtime.SceneRoots[0].Name));
        var host = new GameObject("Host").AddComponent<Counter>();
        // Pressed before the guest starts and never released, so it would show up in the guest if
        // the two shared their input.
        InputState.SetKey(Key.Left, true);
        FrameLoop.RunFrame(0.1f);

        Counter? inner = null;
        // The callback builds the guest's scene, so the object it creates belongs to the guest and
        // not to the host.
        var guest = GuestRun.Start(7, () => inner = new GameObject("Guest").AddComponent<Counter>());
        for (var i = 0; i < 3; i++)
        {
            FrameLoop.RunFrame(0.1f);
        }

        // The host ran one frame alone and three with the guest, which makes 4 against 3.
        Assert.Equal((4, 3), (host.Frames, inner!.Frames));
        Assert.Equal(["Host", "Guest", "Guest", "Guest"], drawn);
        Assert.Equal(["Host"], Runtime.SceneRoots.Select(r => r.Name));
        // Within reads the value as the guest sees it: three frames of 0.1 give 0.3, while the
        // host is already at 0.4.
        Assert.Equal(0.3, guest.Within(0, static _ => GameTime.UnscaledTime), 3);
        Assert.False(guest.Within(0, static _ => InputState.GetKey(Key.Left)), "the host's held key reached the guest");

        guest.Dispose();
        FrameLoop.RunFrame(0.1f);
        Assert.True(inner.IsDestroyed, "the guest's scene outlived it");
        Assert.Null(Runtime.Guest);
        Assert.Equal("Host", drawn[^1]);
        // Five host frames of 0.1 in all, so the time spent with a guest counted for the host too.
        Assert.Equal(0.5, GameTime.UnscaledTime, 3);
        Assert.True(InputState.GetKey(Key.Left), "the host lost its held key");
    }

    [Fact]
    public void Swallowed_input_presses_nothing_now_or_in_the_next_frame_until_it_is_let_go_and_pressed_again()
    {
        InputState.SetKey(Key.Enter, true);
        InputState.QueueTap(0, new System.Numerics.Vector2(10, 10));
        // Turns the key and the queued tap into the input of this frame, so there is something to
        // swallow.
        InputState.BeginFrame();
        Assert.True(InputState.AnyInput());

        InputState.Swallow();
        Assert.Equal((false, 0, false), (InputState.GetKeyDown(Key.Enter), InputState.TouchCount, InputState.PointerPressedThisFrame));
        InputState.BeginFrame();
        Assert.False(InputState.GetKeyDown(Key.Enter), "a key held through the swallow pressed again");
        Assert.Equal(0, InputState.TouchCount);

        // The release gets a frame of its own before the key goes down again, so that the next
        // press counts as a new one.
        InputState.SetKey(Key.Enter, false);
        InputState.BeginFrame();
        InputState.SetKey(Key.Enter, true);
        InputState.BeginFrame();
        Assert.True(InputState.GetKeyDown(Key.Enter), "a new press after the swallow was lost");
    }
}
