using System.Numerics;
using Trundex.Platform.Tracking.Recognition;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.Platform.Tests.Tracking.Simulation;

public class RenderedRoomSourceTests
{
    private static RenderedRoomSource NewSource() => new(new SimulatedRoom(new Vector3(-2, 0, -2), new Vector3(2, 2.5f, 2)));

    private static readonly PinholeIntrinsics Lens = PinholeIntrinsics.FromVerticalFieldOfView(640, 480, 62);

    /// <summary>Frames of a host at this rate, the tracker wanting a frame in each: the frames the window draws in one second.</summary>
    [Theory]
    [InlineData(60, 30)]
    [InlineData(144, 29)] // every fifth frame: four are short of a 30th
    [InlineData(30, 30)]
    [InlineData(20, 20)]
    public void The_window_draws_at_most_thirty_frames_a_second_of_game_time_whatever_its_own_rate(int hostRate, int expected)
    {
        using var source = NewSource();
        var drawn = 0;
        // From a clock that has run a while, summed in floats as the game's is.
        var time = 100f;
        for (var frame = 0; frame < hostRate; frame++)
        {
            source.Want();
            if (source.IsDue(time))
            {
                source.Drawing(time);
                drawn++;
            }
            time += 1f / hostRate;
        }
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void A_clock_that_stands_still_or_starts_again_does_not_hold_the_wanted_frame_back()
    {
        using var source = NewSource();
        Assert.False(source.IsDue(5f)); // not wanted
        source.Want();
        source.Drawing(5f);
        source.Want();
        Assert.False(source.IsDue(5.01f));
        // A host waiting for the tracker with its clock held: the next frame still comes.
        Assert.True(source.IsDue(5.01f));
        source.Drawing(5.01f);
        source.Want();
        Assert.True(source.IsDue(0f)); // a new clock
    }

    [Fact]
    public void The_worker_gets_the_newest_frame_once_in_grey_top_row_first_with_the_pose_it_was_drawn_from()
    {
        using var source = NewSource();
        for (var i = 1; i <= 2; i++)
        {
            var rgba = source.TakeBuffer();
            Array.Clear(rgba);
            // The bottom row read back is the frame's last: pure red there, pure blue in the top row's first pixel.
            rgba[0] = 255;
            var top = (RenderedRoomSource.FrameHeight - 1) * RenderedRoomSource.FrameWidth * 4;
            rgba[top + 2] = 255;
            rgba[top + 4] = rgba[top + 5] = rgba[top + 6] = (byte)(100 + i);
            source.Deliver(rgba, Lens, new CameraPose(new Vector3(i, 0, 0), Quaternion.Identity, 62));
        }
        Assert.True(source.HasFrame);
        var frame = source.Capture(default)!;
        Assert.Null(source.Capture(default));
        Assert.Equal(2, frame.Number);
        Assert.Equal(new Vector3(2, 0, 0), frame.PhonePosition);
        Assert.Equal((byte)29, frame.Grey[0]); // blue
        Assert.Equal((byte)102, frame.Grey[1]); // grey stays grey
        Assert.Equal((byte)77, frame.Grey[(RenderedRoomSource.FrameHeight - 1) * RenderedRoomSource.FrameWidth]); // red
        Assert.Throws<ArgumentException>(() => source.Deliver(new byte[640 * 480 * 3], Lens, default));
    }
}
