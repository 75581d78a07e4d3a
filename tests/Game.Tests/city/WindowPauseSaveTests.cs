/*
 * Checks that leaving the window in free roam stores the car's position, through either route of
 * WindowPauseReporter: loss of focus or closing.
 */
using System.Numerics;
using Game.core;
using Platform.Hosting;

namespace Game.Tests.city;

public class WindowPauseSaveTests
{
    [Theory]
    [InlineData(false)] // the window loses focus
    [InlineData(true)]  // the window closes
    public void LeavingTheWindow_SavesTheFreeRoamPose(bool closing)
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        city.Game.Frames(1);
        var reporter = new WindowPauseReporter(city.Engine);
        // Reporting focus first makes the later unfocused report a change of state.
        reporter.Update(focused: true, minimised: false);
        var moved = new Vector3(12f, 0.79f, -30f);
        city.Car!.transform.position = moved;
        // With no stored pose beforehand, the value read at the end can only come from leaving the
        // window.
        Assert.False(city.Game.Prefs.HasKey(SaveKeys.car_pos));
        if (closing) reporter.Closing();
        else reporter.Update(focused: false, minimised: false);
        Assert.True(Vector3.Distance(moved, city.Game.Prefs.GetVector3(SaveKeys.car_pos)) < 1e-3f, "the pose is saved where the car stands");
    }
}
