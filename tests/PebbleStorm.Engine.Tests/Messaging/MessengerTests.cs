/*
 * Checks Messenger, which calls the listeners registered for an event number when that number is
 * broadcast with matching arguments. The tests pin down the order of calls and what happens when a
 * handler adds or removes listeners, broadcasts again or throws.
 */
using PebbleStorm.Engine.Messaging;

namespace PebbleStorm.Engine.Tests.Messaging;

public class MessengerTests
{
    [Fact]
    public void Broadcast_calls_matching_handlers_in_the_order_they_were_added()
    {
        var m = new Messenger();
        var calls = new List<string>();
        // Kept in a variable because RemoveListener needs the same delegate that was added.
        Action first = () => calls.Add("first");
        m.AddListener(1, first);
        // Shares number 1 with listeners that take no argument. Broadcast(1) passes it over and
        // Broadcast(1, 7) calls it alone.
        m.AddListener<int>(1, x => calls.Add("int " + x));
        m.AddListener(1, () => calls.Add("second"));
        m.AddListener<string, int, bool>(2, (a, b, c) => calls.Add($"{a}{b}{c}"));

        m.Broadcast(1);
        m.Broadcast(1, 7);
        m.Broadcast(2, "x", 3, true);
        m.RemoveListener(1, first);
        m.Broadcast(1);

        Assert.Equal(new[] { "first", "second", "int 7", "x3True", "second" }, calls);
    }

    [Fact]
    public void Broadcast_without_handlers_does_nothing_and_removal_during_a_broadcast_waits_for_the_next()
    {
        var m = new Messenger();
        m.Broadcast(99);
        m.Broadcast(99, "arg");
        int a = 0, b = 0;
        Action hb = () => b++;
        // The first broadcast still reaches hb after its removal, the second does not, hence 2
        // calls against 1.
        m.AddListener(5, () => { a++; m.RemoveListener(5, hb); });
        m.AddListener(5, hb);
        m.Broadcast(5);
        m.Broadcast(5);
        Assert.Equal((2, 1), (a, b));
        Assert.Equal(1, m.Count(5));
    }

    [Fact]
    public void A_broadcast_from_a_handler_calls_its_own_handlers_and_the_outer_one_goes_on_with_its_own()
    {
        var m = new Messenger();
        var calls = new List<string>();
        // Handler a broadcasts one level deeper before b has run at its own level. The a calls
        // therefore come in the order 0, 1, 2 and the b calls as the levels unwind, 2, 1, 0.
        m.AddListener<int>(1, depth =>
        {
            calls.Add($"a{depth}");
            if (depth == 0) m.Broadcast(2);
            if (depth < 2) m.Broadcast(1, depth + 1);
        });
        m.AddListener<int>(1, depth => calls.Add($"b{depth}"));
        m.AddListener(2, () => m.AddListener(3, () => calls.Add("late")));

        m.Broadcast(1, 0);
        m.Broadcast(3);

        Assert.Equal(new[] { "a0", "a1", "a2", "b2", "b1", "b0", "late" }, calls);
    }

    [Fact]
    public void A_handler_that_throws_leaves_the_messenger_working()
    {
        var m = new Messenger();
        int calls = 0;
        m.AddListener(1, () => throw new InvalidOperationException("boom"));
        m.AddListener(2, () => calls++);
        // The exception reaches the caller of Broadcast, and the messenger must not be left in the
        // middle of a broadcast.
        Assert.Throws<InvalidOperationException>(() => m.Broadcast(1));
        m.Broadcast(2);
        Assert.Equal(1, calls);
    }
}
