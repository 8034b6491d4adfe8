using CutletDiner.Desktop.Input;

namespace CutletDiner.Desktop.Tests;

public sealed class ButtonLatchTests
{
    // Each frame: the changes the window reported since the last frame ("L+" a press of the left
    // button, "R-" a release of the right), then after "/" the buttons the live state holds.
    // Expected: the buttons each frame hands the game ("L", "R", "LR" or "-").
    public static TheoryData<string, string[], string[]> Clicks => new()
    {
        { "a tap between two frames", ["L+ L-/", "/", "/"], ["L", "-", "-"] },
        { "two taps between two frames", ["L+ L- L+ L-/", "/", "/", "/", "/"], ["L", "-", "L", "-", "-"] },
        { "a press held over frames", ["L+/L", "/L", "L-/"], ["L", "L", "-"] },
        { "let go and pressed again between two frames", ["L+/L", "L- L+/L", "/L", "/L"], ["L", "-", "L", "L"] },
        { "a right tap beside a held left", ["L+/L", "R+ R-/L", "/L"], ["L", "LR", "L"] },
        { "nothing reported: the live state", ["/L", "/", "/R"], ["L", "-", "R"] },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Every_change_reaches_a_frame_of_its_own_in_order(string name, string[] frames, string[] expected)
    {
        var latch = new ButtonLatch();
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            var parts = frame.Split('/');
            foreach (var change in parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                latch.Add(change[0] == 'L' ? 0 : 1, change[1] == '+', 0, 0);
            Span<bool> held = [parts[1].Contains('L', StringComparison.Ordinal), parts[1].Contains('R', StringComparison.Ordinal), false];
            int x = 0, y = 0;
            latch.Take(held, ref x, ref y);
            seen.Add(held[0] || held[1] ? (held[0] ? "L" : "") + (held[1] ? "R" : "") : "-");
        }
        Assert.True(expected.SequenceEqual(seen), $"{name}: {string.Join(' ', seen)}");
    }

    [Fact]
    public void A_change_carries_the_pointer_where_it_happened_and_a_long_stall_keeps_the_newest()
    {
        var latch = new ButtonLatch();
        latch.Add(0, true, 30, 40);
        latch.Add(0, false, 35, 48);
        latch.Add(1, true, 90, 90);
        Span<bool> held = [false, false, false];
        int x = 1, y = 2;
        latch.Take(held, ref x, ref y);
        Assert.Equal((true, 30, 40), (held[0], x, y));
        latch.Take(held, ref x, ref y);
        Assert.Equal((false, 35, 48), (held[0], x, y));
        // A right button's change leaves the pointer where the live state has it.
        (x, y) = (7, 8);
        latch.Take(held, ref x, ref y);
        Assert.Equal((true, 7, 8), (held[1], x, y));

        // Forty changes in one stall: the last sixteen wait, oldest first, ending on the last.
        for (var i = 0; i < 40; i++) latch.Add(0, i % 2 == 0, i, 0);
        Assert.Equal(ButtonLatch.Capacity, latch.Waiting);
        var delivered = new List<int>();
        while (latch.Waiting > 0)
        {
            latch.Take(held, ref x, ref y);
            delivered.Add(x);
        }
        Assert.Equal(Enumerable.Range(40 - ButtonLatch.Capacity, ButtonLatch.Capacity), delivered);
        Assert.False(held[0]);

        latch.Add(0, true, 0, 0);
        latch.Clear();
        Assert.Equal(0, latch.Waiting);
    }
}
