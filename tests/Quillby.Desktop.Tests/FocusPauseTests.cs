using Quillby.Desktop.Input;
using Quillby.Platform;

namespace Quillby.Desktop.Tests;

public class FocusPauseTests
{
    [Theory]
    [InlineData(true, true, 1f, true)]
    [InlineData(false, true, 1f, false)] // the player turned it off
    [InlineData(true, false, 1f, false)] // not in a flight
    [InlineData(true, true, 0f, false)]  // the game is paused already
    public void Losing_focus_pauses_a_running_flight(bool enabled, bool flight, float scale, bool pauses)
    {
        var time = new GameTime { TimeScale = scale };
        var pause = new FocusPause();
        Assert.Equal(pauses, pause.Lost(time, enabled, flight));
        Assert.Equal(pauses ? 0f : scale, time.TimeScale);
        pause.Gained(time);
        Assert.Equal(scale, time.TimeScale);
    }

    [Fact]
    public void A_slowed_game_comes_back_at_its_own_speed_and_a_second_loss_does_not_lose_it()
    {
        var time = new GameTime { TimeScale = 0.5f };
        var pause = new FocusPause();
        Assert.True(pause.Lost(time, true, true));
        Assert.False(pause.Lost(time, true, true));
        pause.Gained(time);
        Assert.Equal(0.5f, time.TimeScale);
    }
}
