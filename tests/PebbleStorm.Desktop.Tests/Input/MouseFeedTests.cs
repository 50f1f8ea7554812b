using System.Numerics;
using PebbleStorm.Desktop.Input;
using PebbleStorm.Engine.Input;

namespace PebbleStorm.Desktop.Tests.Input;

public class MouseFeedTests
{
    // what raylib reported on successive polls: pressed this poll, released this poll, down now
    [Theory]
    // a click held across polls
    [InlineData(new[] { "p-d", "--d", "-r-" }, 1)]
    // a tap whose press and release fell within one poll: raylib reports only the release
    [InlineData(new[] { "-r-" }, 1)]
    [InlineData(new[] { "-r-", "---", "-r-" }, 2)]
    // both edges reported in one poll
    [InlineData(new[] { "pr-" }, 1)]
    // held without a release is no click yet
    [InlineData(new[] { "p-d", "--d" }, 0)]
    public void Every_click_raylib_reports_reaches_the_game_once(string[] polls, int clicks)
    {
        var input = new InputState();
        int seen = 0;
        foreach (var poll in polls)
        {
            RaylibInput.FeedMouseButton(input, new Vector2(5, 5), poll[0] == 'p', poll[1] == 'r', poll[2] == 'd');
            input.BeginFrame();
            if (input.PointerUp && (input.PointerDown || input.Pointer.WasHeld)) seen++;
        }
        Assert.Equal(clicks, seen);
    }
}
