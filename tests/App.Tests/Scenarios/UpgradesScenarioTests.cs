/*
 * Compares each catalogue car in stock and fully upgraded form, using the table the upgrades
 * scenario prints. The first line names the columns and the car's row is read by those names, so
 * columns may move but not be renamed.
 */
using System.Globalization;

namespace App.Tests.Scenarios;

public class UpgradesScenarioTests
{
    public static TheoryData<string> AllCars => new(global::Content.Cars.CarCatalog.Models.Select(m => m.Name));

    [Theory]
    [MemberData(nameof(AllCars))]
    public void FullBoard_IsQuicker_KeepsItsTopSpeed_AndUsesEveryGear(string car)
    {
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--scenario", "upgrades", "--car", car], output, TextWriter.Null));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var header = lines[0].Split(' ');
        // The trailing space stops a name from matching a longer one that begins with it; Single
        // fails on a missing or doubled row.
        var row = lines.Single(l => l.StartsWith(car + " ", StringComparison.Ordinal)).Split(' ');
        float Col(string name) => float.Parse(row[Array.IndexOf(header, name)], CultureInfo.InvariantCulture);

        // Must come first: a full time of 0 would otherwise pass as quicker than stock.
        Assert.True(Col("t100_stock") > 0f && Col("t100_full") > 0f, "both reach a read-out of 100");
        Assert.True(Col("t100_full") < Col("t100_stock"), $"full {Col("t100_full")} s against stock {Col("t100_stock")} s to 100");
        Assert.True(Col("top_full") >= Col("top_stock"), $"top read-out full {Col("top_full")} against stock {Col("top_stock")}");
        Assert.Equal(Col("gears"), Col("gears_reached_full"));
        Assert.Equal(0f, Col("stall"));
        Assert.Equal(0f, Col("rolled_full"));
    }
}
