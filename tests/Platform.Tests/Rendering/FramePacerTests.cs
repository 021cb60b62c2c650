using Islefall.Platform.Rendering;

namespace Islefall.Platform.Tests.Rendering;

public class FramePacerTests
{
    /// <summary>Runs frames of the given work; each wait oversleeps by <paramref name="oversleep"/>. Returns the frames a second.</summary>
    private static double Rate(FramePacer pacer, IReadOnlyList<double> work, double oversleep)
    {
        var now = 0.0;
        foreach (var w in work)
        {
            now += w;
            var delay = pacer.Delay(now);
            if (delay > 0) now += delay + oversleep;
        }
        return work.Count / now;
    }

    [Theory]
    [InlineData(0.020, 0.000)]
    [InlineData(0.020, 0.003)] // a loaded machine's sleep
    [InlineData(0.030, 0.002)]
    public void Frames_that_fit_the_cap_run_at_the_cap_though_every_wait_oversleeps(double work, double oversleep)
    {
        var pacer = new FramePacer { FramesPerSecond = 30 };
        var rate = Rate(pacer, Enumerable.Repeat(work, 600).ToList(), oversleep);
        Assert.InRange(rate, 29.8, 30.01);
    }

    [Fact]
    public void A_slow_frame_is_made_up_by_shorter_waits_after_it()
    {
        // Every tenth frame takes 45 ms, the others 20: 22 ms on average, under the 33.3 ms period.
        var work = Enumerable.Range(0, 600).Select(i => i % 10 == 0 ? 0.045 : 0.020).ToList();
        Assert.InRange(Rate(new FramePacer { FramesPerSecond = 30 }, work, 0.002), 29.8, 30.01);
    }

    [Fact]
    public void Far_behind_it_starts_again_from_now_instead_of_running_a_burst()
    {
        var pacer = new FramePacer { FramesPerSecond = 30 };
        Assert.Equal(1.0 / 30, pacer.Delay(0.0), 9);
        Assert.Equal(0.0, pacer.Delay(1.0)); // a one-second stall
        Assert.Equal(1.0 / 30, pacer.Delay(1.0), 9); // the next frame waits a whole period again
    }

    [Fact]
    public void No_cap_never_waits_and_a_new_cap_starts_a_new_schedule()
    {
        var pacer = new FramePacer();
        Assert.Equal(0.0, pacer.Delay(0.0));
        Assert.Equal(0.0, pacer.Delay(0.001));
        pacer.FramesPerSecond = 60;
        Assert.Equal(1.0 / 60, pacer.Delay(5.0), 9);
        pacer.FramesPerSecond = 30;
        Assert.Equal(1.0 / 30, pacer.Delay(5.5), 9);
    }
}
