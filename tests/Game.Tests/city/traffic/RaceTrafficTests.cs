/*
 * Checks that a race and the city traffic exclude each other, by watching whether the traffic path
 * node is active. Each test adds a TrafficController to a RaceFixture before the race starts, then
 * ends the race in one of two ways: by finishing or by exiting.
 */
using Game.city.traffic;
using Platform.Core;

namespace Game.Tests.city.traffic;

public sealed class RaceTrafficTests
{
    /// <summary>
    /// The controller needs only its path node here: no cars or points are set up, because the
    /// tests read nothing but the node's active flag.
    /// </summary>
    static (TrafficController controller, GameObject paths) Traffic(RaceFixture r)
    {
        var paths = new GameObject(r.Game.Engine, "Path");
        paths.AddComponent<Game.city.traffic.Path>();
        var controller = new GameObject(r.Game.Engine, "TrafficController").AddComponent<TrafficController>();
        controller.trafficPaths = paths;
        return (controller, paths);
    }

    [Fact]
    public void Preparing_a_race_switches_the_traffic_off_and_the_finish_switches_it_back_on()
    {
        using var r = new RaceFixture();
        var (_, paths) = Traffic(r);
        r.StartAndRunToGreen();
        Assert.False(paths.activeSelf, "traffic is off while the race runs");
        r.Pass(r.Player, r.Race.CheckpointCount - 1);
        // The finish is given two frames to take effect, whereas the exit in the other test is
        // checked straight after the call.
        r.Game.Frames(2);
        Assert.True(r.Race.finished);
        Assert.True(paths.activeSelf, "traffic is back after the finish");
    }

    [Fact]
    public void Leaving_a_race_switches_the_traffic_back_on()
    {
        using var r = new RaceFixture();
        var (_, paths) = Traffic(r);
        r.StartAndRunToGreen();
        Assert.False(paths.activeSelf);
        r.UI.Exit_Race();
        Assert.True(paths.activeSelf);
    }
}
