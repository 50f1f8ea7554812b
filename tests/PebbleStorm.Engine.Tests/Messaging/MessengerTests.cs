using PebbleStorm.Engine.Messaging;

namespace PebbleStorm.Engine.Tests.Messaging;

public class MessengerTests
{
    [Fact]
    public void Broadcast_calls_matching_handlers_in_the_order_they_were_added()
    {
        var m = new Messenger();
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        m.AddListener(1, first);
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
        m.AddListener(5, () => { a++; m.RemoveListener(5, hb); });
        m.AddListener(5, hb);
        m.Broadcast(5);
        m.Broadcast(5);
        Assert.Equal((2, 1), (a, b));
        Assert.Equal(1, m.Count(5));
    }
}
