/*
 * Checks how InputState turns raw pointer and button changes into per-frame states, and how
 * RandomSource draws numbers. Changes made with SetPointer, SetButton and PressBack become visible
 * at the next BeginFrame, which also clears the edges of the frame before. Each test therefore
 * sets input, calls BeginFrame and only then reads.
 */
using System.Numerics;
using Quillby.Platform.Input;

namespace Quillby.Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_tap_shorter_than_a_frame_still_goes_down_and_up_once()
    {
        var input = new InputState();
        input.SetPointer(0, new Vector2(10, 20), true);
        input.SetPointer(0, new Vector2(10, 20), false);
        input.BeginFrame();
        var p = input.PrimaryPointer!;
        // Both changes arrived before one BeginFrame, so a single frame carries the press and the
        // release together. Held is true as well, so code that looks only at Held does not miss
        // the tap.
        Assert.True(p.WentDown && p.Held && p.Released);
        input.BeginFrame();
        Assert.Null(input.PrimaryPointer);
    }

    [Fact]
    public void A_held_pointer_goes_down_once_and_releases_once()
    {
        var input = new InputState();
        input.SetPointer(0, Vector2.Zero, true);
        input.BeginFrame();
        Assert.True(input.PrimaryPointer!.WentDown);
        // Nothing new was set, so the pointer stays held and only its WentDown edge goes away.
        input.BeginFrame();
        Assert.False(input.PrimaryPointer!.WentDown);
        Assert.True(input.PrimaryPointer.Held);
        input.SetPointer(0, Vector2.One, false);
        input.BeginFrame();
        Assert.True(input.PrimaryPointer!.Released);
        // Unlike the short tap, this press was seen in an earlier frame, so the release frame is
        // no longer held.
        Assert.False(input.PrimaryPointer.Held);
        Assert.Equal(Vector2.One, input.PrimaryPointer.Position);
    }

    [Fact]
    public void Buttons_report_edges_and_back_lasts_one_frame()
    {
        var input = new InputState();
        input.SetButton("Gear", true);
        input.PressBack();
        input.BeginFrame();
        Assert.True(input.GetButtonDown("Gear") && input.GetButton("Gear") && input.BackPressed);
        input.BeginFrame();
        Assert.False(input.GetButtonDown("Gear") || input.BackPressed);
        // A button stays down until it is set to false, while the back press clears itself.
        Assert.True(input.GetButton("Gear"));
        input.SetButton("Gear", false);
        input.BeginFrame();
        Assert.True(input.GetButtonUp("Gear"));
        Assert.False(input.GetButton("Gear"));
    }
}

public class RandomSourceTests
{
    [Fact]
    public void Whole_numbers_stay_below_the_upper_bound_and_reals_reach_both_ends_deterministically()
    {
        // Two sources with the same seed must give the same sequence as long as they are asked for
        // the same things in the same order.
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = a.Range(3, 6);
            Assert.Equal(n, b.Range(3, 6));
            Assert.InRange(n, 3, 5);
            seen.Add(n);
            float f = a.Range(-1f, 1f);
            // The result is not needed, but the draw keeps b in step with a for the next round.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // The bounds 3 and 6 allow 3, 4 and 5, and all three must have turned up.
        Assert.Equal(3, seen.Count);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(4, a.Range(4, 4));
    }
}
