/*
 * Builds the race HUD in a bare engine and inspects the resulting widgets, without running a frame
 * or a race.
 */
using Content.CityPlay;
using Game.city;
using Platform.Core;
using Platform.UI;

namespace App.Tests.City;

public class RaceHudTests
{
    [Fact]
    public void CountdownIsLargeAndOutlined_AndTheResultWindowHasOneRefusal()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1, RethrowExceptions = true, Log = new DebugLog(echoToConsole: false) });
        var ui = CityHudBuilder.Build(engine, null, null, null);

        var title = ui.race_title!;
        Assert.True(title.fontSize >= 150, $"countdown text is {title.fontSize} px");
        var edge = title.GetComponent<Outline>();
        Assert.NotNull(edge);
        Assert.True(System.Math.Abs(edge!.effectDistance.X) >= 3f, $"countdown outline only {edge.effectDistance.X} px");

        var window = ui.resultWindow!;
        // Inactive buttons are included because the window may be hidden at this point. A button
        // without a text yields an empty label rather than being dropped, so the length below
        // still counts it.
        var labels = window.GetComponentsInChildren<Button>(includeInactive: true)
            .Select(b => b.GetComponentInChildren<Text>(true)?.text ?? "").ToArray();
        // The match is exact, so changing the wording in the HUD means changing it here as well.
        Assert.Equal(1, labels.Count(t => t == "不, 谢谢"));
        Assert.Equal(2, labels.Length); // the doubling offer and the refusal
        // The race's own buttons beside the window never offer a second refusal.
        foreach (var b in new[] { ui.ok_button!, ui.try_again_button! })
            Assert.NotEqual("不, 谢谢", b.GetComponentInChildren<Text>(true)?.text);
    }
}
