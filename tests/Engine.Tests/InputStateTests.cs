using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class InputStateTests
{
    /// <summary>
    /// Plays a script of pointer writes: frames are separated by '|', and within a frame 'd' presses at x = 10,
    /// 'D' presses at x = 20 and 'u' releases at x = 30. Returns what each frame saw: 'v' a press, '^' a release,
    /// '=' held, '.' nothing; followed by the position's x where it changed. After the script, frames run until
    /// one without an edge.
    /// </summary>
    static string Play(string script)
    {
        var world = new World(1);
        var input = world.Input;
        var seen = new List<string>();
        var frames = script.Split('|');
        for (int f = 0; f < frames.Length + 100; f++)
        {
            var frame = f < frames.Length ? frames[f] : "";
            foreach (char c in frame)
            {
                switch (c)
                {
                    case 'd': input.SetPointer(new Vector2(10, 0), true); break;
                    case 'D': input.SetPointer(new Vector2(20, 0), true); break;
                    case 'u': input.SetPointer(new Vector2(30, 0), false); break;
                    case 'r': input.ReleaseAll(); break;
                }
            }
            world.Frame(1f / 60f);
            char edge = input.PointerDown ? 'v' : input.PointerUp ? '^' : input.PointerHeld ? '=' : '.';
            Assert.False(input.PointerDown && input.PointerUp);
            seen.Add(edge == '.' || edge == '=' ? edge.ToString() : edge + ((int)input.PointerPosition.X).ToString());
            if (f >= frames.Length - 1 && edge is '.' or '=') break;
        }
        return string.Join(" ", seen);
    }

    [Theory]
    // an ordinary click over two frames, and one held for a while
    [InlineData("d|u", "v10 ^30 .")]
    [InlineData("d|d|d|u", "v10 = = ^30 .")]
    // a click shorter than a frame: a press in one frame, the release in the next
    [InlineData("du", "v10 ^30 .")]
    // a double click between two frames is two clicks, each at its own place
    [InlineData("duDu", "v10 ^30 v20 ^30 .")]
    // pressed, released and pressed again between frames: the last press stays held
    [InlineData("dud|d|d|d|u", "v10 ^30 v10 = ^30 .")]
    // a press written while an earlier click is still being played waits its turn
    [InlineData("du|D|u", "v10 ^30 v20 ^30 .")]
    // the pointer let go by a focus loss is a release
    [InlineData("d|r", "v10 ^10 .")]
    public void Every_press_and_release_written_between_frames_is_played_in_order(string script, string expected) =>
        Assert.Equal(expected, Play(script));

    [Fact]
    public void A_burst_longer_than_the_queue_folds_but_ends_in_the_state_last_written()
    {
        // 40 clicks between two frames: as many as the queue holds are played, and the pointer ends as last written
        var seen = Play(string.Concat(Enumerable.Repeat("du", 40)) + "d").Split(' ');
        Assert.Equal(8, seen.Count(s => s.StartsWith('v')));
        Assert.Equal("=", seen[^1]);
        seen = Play(string.Concat(Enumerable.Repeat("du", 40))).Split(' ');
        Assert.Equal(8, seen.Count(s => s.StartsWith('v')));
        Assert.Equal(".", seen[^1]);
    }
}
