namespace Dunefall.Desktop.Tests;

public class FramePacerTests
{
    [Fact]
    public void Frames_wait_for_a_steady_rhythm_and_a_late_frame_starts_it_afresh()
    {
        long now = 0; // milliseconds
        var pacer = new FramePacer(50, () => now, 1000); // a frame every 20 ms
        Assert.Equal(0, pacer.NextWait().TotalMilliseconds);      // the first frame goes at once
        now = 5;
        Assert.Equal(15, pacer.NextWait().TotalMilliseconds, 3);  // due at 20
        now = 20;
        Assert.Equal(20, pacer.NextWait().TotalMilliseconds, 3);  // its turn was booked at 20: the next at 40
        now = 65;
        Assert.Equal(0, pacer.NextWait().TotalMilliseconds);      // a little late for 60: no wait, rhythm kept (next at 80)
        now = 70;
        Assert.Equal(10, pacer.NextWait().TotalMilliseconds, 3);
        now = 200;                                                 // a long stall (loading, a dragged window)
        Assert.Equal(0, pacer.NextWait().TotalMilliseconds);
        now = 201;
        Assert.Equal(19, pacer.NextWait().TotalMilliseconds, 3);  // no burst of frames to catch up
    }

    [Theory]
    [InlineData(1, false, 144)]
    [InlineData(7, false, FramePacer.IdleFramesPerSecond)] // a screen left alone: fewer frames
    [InlineData(7, true, 144)]                              // a level being played keeps its rate
    public void A_screen_left_alone_draws_fewer_frames_until_the_player_is_back(int secondsSinceInput, bool keepFullRate, int expected)
    {
        var pacer = new FramePacer(144);
        pacer.Idle(TimeSpan.FromSeconds(secondsSinceInput), keepFullRate);
        Assert.Equal(expected, pacer.FramesPerSecond);
        pacer.Idle(TimeSpan.Zero, false);
        Assert.Equal(144, pacer.FramesPerSecond);
    }

    [Theory]
    [InlineData(null, 144, 144)]
    [InlineData(null, 0, 60)]      // refresh unknown
    [InlineData(null, 2000, 60)]   // nonsense from a driver
    [InlineData(30, 144, 30)]      // --fps wins
    public void The_cap_is_the_option_else_the_display_refresh_else_60(int? asked, int refresh, int expected)
        => Assert.Equal(expected, DunefallGame.ChooseFrameRate(asked, refresh));
}
