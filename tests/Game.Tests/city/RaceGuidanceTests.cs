/*
 * Checks the aids that show a player where to go: the route drawn on the map, the gate at the next
 * checkpoint and the course preview before the countdown. Each test builds the UI elements or
 * gates it needs, attaches them to the fixture before the race starts, and then reads which
 * children are active as the race moves on. The attachments must come first because starting the
 * race is what fills or shows them.
 */
using Game.city;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.city;

public class RaceGuidanceTests
{
    /// <summary>
    /// Makes a UI element under the race UI to act as a container; the size matters for the preview
    /// alone, where the course has to fit inside it.
    /// </summary>
    static RectTransform Holder(RaceFixture r, string name, float w = 0f, float h = 0f)
    {
        var rt = UiFactory.Element(r.UI.transform, name);
        rt.sizeDelta = new System.Numerics.Vector2(w, h);
        return rt;
    }

    [Theory]
    [InlineData("Sprint", false)]
    [InlineData("Circuit", true)]
    public void TheRouteIsDrawnOnTheMapForTheRace_ClosedForACircuit_AndTakenOffAfter(string kind, bool closed)
    {
        using var r = new RaceFixture(kind: kind, checkpoints: 3);
        r.UI.map_race_route = Holder(r, "route");
        r.StartAndRunToGreen(laps: closed ? 2 : 1);
        int waypoints = r.Race.path!.childCount;
        // Inactive children are skipped, so just the strokes that are really shown get counted.
        var strokes = Enumerable.Range(0, r.UI.map_race_route.transform.childCount)
            .Select(i => r.UI.map_race_route.transform.GetChild(i)).Where(t => t.gameObject.activeSelf).ToList();
        Assert.True(r.UI.map_race_route.gameObject.activeSelf);
        // An open course of n waypoints needs n - 1 strokes; a circuit needs one more to join the
        // last waypoint to the first.
        Assert.Equal(closed ? waypoints : waypoints - 1, strokes.Count);
        // Consecutive waypoints 10 m apart along z: each stroke spans them at the map's scale.
        var first = strokes[0].GetComponent<RectTransform>()!;
        // A stroke may be longer than its span by up to one line width, which leaves room for
        // overlap at the joints.
        Assert.InRange(first.sizeDelta.X, 10f * r.UI.minimap_scale, 10f * r.UI.minimap_scale + r.UI.route_map_width);
        r.UI.EndRace();
        Assert.False(r.UI.map_race_route.gameObject.activeSelf);
    }

    [Fact]
    public void OnlyTheNextCheckpointsGateStands_AndNoneOnceThrough()
    {
        using var r = new RaceFixture(checkpoints: 4);
        // Each gate is a child of its checkpoint and carries the name GateName, and all are in
        // place before the start.
        var gates = Enumerable.Range(0, 4).Select(i =>
        {
            var g = new GameObject(r.Game.Engine, Gameplay_UI.GateName);
            g.transform.SetParent(r.Race.checkpoints!.GetChild(i));
            return g;
        }).ToArray();
        r.StartAndRunToGreen();
        foreach (var b in r.Bots) b.WaitMode = true;
        // A local function reads the gates afresh at each call, so the three checks see the state
        // at that moment.
        bool[] Standing() => gates.Select(g => g.activeSelf).ToArray();
        Assert.Equal([true, false, false, false], Standing());
        // Gates 0 and 1 are passed, which makes index 2 the next one. Passing 3 below ends the
        // sprint, and no gate is left to show.
        r.Pass(r.Player, 1);
        Assert.Equal([false, false, true, false], Standing());
        r.Pass(r.Player, 3);
        Assert.Equal([false, false, false, false], Standing());
    }

    [Fact]
    public void ThePreviewShowsTheCourseThroughTheIntro_AndGoesAtTheCountdown()
    {
        using var r = new RaceFixture(kind: "Circuit", checkpoints: 3);
        var card = Holder(r, "preview");
        r.UI.course_preview = card.gameObject;
        r.UI.course_preview_route = Holder(r, "preview route", 400f, 200f);
        r.UI.course_preview_route.transform.SetParent(card.transform);
        var title = UiFactory.Element(card.transform, "title").gameObject.AddComponent<Text>();
        r.UI.course_preview_title = title;
        // The card starts hidden, so finding it active later proves that StartRaceAd opened it.
        card.gameObject.SetActive(false);

        r.UI.ShowRaceConfirmation(r.Race, new RaceOffer(1, 3, 500));
        r.UI.StartRaceAd();
        Assert.True(card.gameObject.activeSelf);
        // The suffix means "3 laps" and comes from the second value of the offer.
        Assert.Equal(r.Race.gameObject.name + " · 3 圈", title.text);
        // The course's shape fills the card without spilling out of it.
        var holder = r.UI.course_preview_route.transform;
        for (int i = 0; i < holder.childCount; i++)
        {
            var p = holder.GetChild(i).GetComponent<RectTransform>()!.anchoredPosition;
            // The limits are half of the 400 by 200 holder, with positions measured from its
            // centre.
            Assert.InRange(p.X, -200f, 200f);
            Assert.InRange(p.Y, -100f, 100f);
        }
        // This is just past the 1.4 s intro, when the countdown takes over.
        r.Game.Seconds(1.5f);
        Assert.False(card.gameObject.activeSelf);
    }
}
