/*
 * Checks the listener list behind UI events: call order, a listener that throws, and removal
 * during a call.
 */
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

public class UIEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_one_that_throws_is_logged_without_stopping_the_rest()
    {
        var scene = TestScene.Create();
        var messages = new List<string>();
        scene.Log.MessageReceived += (m, _, _) => messages.Add(m);
        var ev = new UIEvent<int>();
        var heard = new List<string>();
        ev.AddListener(v => heard.Add("a" + v));
        ev.AddListener(_ => throw new InvalidOperationException("listener failed"));
        ev.AddListener(v => heard.Add("c" + v));

        ev.Invoke(7);

        Assert.Equal(new[] { "a7", "c7" }, heard);
        // The event is never handed the scene, yet the failure has to reach that scene's log,
        // exactly once.
        Assert.Single(messages, m => m.Contains("listener failed"));
    }

    [Fact]
    public void Remove_takes_one_equal_listener_and_changes_made_while_invoking_apply_next_time()
    {
        var ev = new UIEvent();
        int a = 0, b = 0;
        void A() => a++;
        void B()
        {
            b++;
            // Removal goes by delegate equality, so naming A again matches what was added. One A
            // goes per call, while the running Invoke still calls those it started with: the first
            // gives a = 2, b = 1, the second a = 3, b = 2.
            ev.RemoveListener(A);
        }
        ev.AddListener(A);
        ev.AddListener(B);
        ev.AddListener(A);

        ev.Invoke();        // A, B (removes the first A), A — all three were there at the start
        ev.Invoke();        // B, A
        Assert.Equal((3, 2), (a, b));
        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal((3, 2), (a, b));
        Assert.Equal(0, ev.ListenerCount);
    }
}
