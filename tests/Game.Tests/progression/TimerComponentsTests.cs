using Game.core;
using Game.progression;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.progression;

public sealed class TimerComponentsTests
{
    [Theory]
    [InlineData(86400L + 5 * 3600 + 3 * 60 + 7, "1 day 5 hours 03:07")]
    [InlineData(172800L, "2 day 0 hours 00:00")]
    [InlineData(86400L + 59, "1 day 0 hours 00:59")]
    public void FakeTimer_ShowsDaysHoursAndTwoDigitMinutesAndSeconds(long seconds, string expected) =>
        Assert.Equal(expected, FakeTimer.Format(seconds));

    [Fact]
    public void FakeTimer_NeverRunsOut_ItsSpanStaysBetweenOneAndTwoDays_AcrossRuns()
    {
        using var f = new EconomyFixture();
        var timer = new GameObject(f.Engine, "Fake Timer").AddComponent<FakeTimer>();
        timer.timerText = new GameObject(f.Engine, "Timer Text").AddComponent<Text>();
        f.Game.Frames(1);
        // No mark yet: it is set a day ahead, so the span reads two days.
        Assert.Equal("2 day 0 hours 00:00", timer.timerText.text);
        long mark = f.Game.Prefs.GetLong(SaveKeys.fakeTimerTimeMark);
        Assert.Equal(f.Clock.SecondCount() + FakeTimer.SECONDS_IN_DAY, mark);

        f.Clock.Advance(TimeSpan.FromHours(23));
        f.Game.Seconds(1.1f);
        Assert.Equal("1 day 1 hours 00:00", timer.timerText.text);

        // Past the mark: a new day begins.
        f.Clock.Advance(TimeSpan.FromHours(2));
        f.Game.Seconds(1.1f);
        Assert.Equal("2 day 0 hours 00:00", timer.timerText.text);
        Assert.Equal(f.Clock.SecondCount() + FakeTimer.SECONDS_IN_DAY, f.Game.Prefs.GetLong(SaveKeys.fakeTimerTimeMark));
    }

    [Fact]
    public void EnableTimer_HidesItsObject_AndShowsItAgainAfterItsDelay_EachTimeItIsEnabled()
    {
        using var f = new EconomyFixture();
        var shown = new GameObject(f.Engine, "Close Button");
        var holder = new GameObject(f.Engine, "Popup");
        holder.SetActive(false);
        var timer = holder.AddComponent<EnableTimer>();
        timer.enableTimeInSeconds = 3;
        timer.objectToEnable = shown;

        holder.SetActive(true);
        Assert.False(shown.activeSelf);
        f.Clock.Advance(TimeSpan.FromSeconds(2));
        f.Game.Frames(2);
        Assert.False(shown.activeSelf);
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        // The delay ends on a pool thread, which hands the rest to the main thread's next frame.
        Assert.True(SpinWait.SpinUntil(() => f.Engine.MainThread.Pending > 0, 30_000)); // a busy pool may be slow to run the continuation, never absent
        f.Game.Frames(1);
        Assert.True(shown.activeSelf);

        holder.SetActive(false);
        holder.SetActive(true);
        Assert.False(shown.activeSelf);
        f.Clock.Advance(TimeSpan.FromSeconds(3));
        Assert.True(SpinWait.SpinUntil(() => f.Engine.MainThread.Pending > 0, 30_000)); // a busy pool may be slow to run the continuation, never absent
        f.Game.Frames(1);
        Assert.True(shown.activeSelf);
    }
}
