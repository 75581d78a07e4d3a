namespace App.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--smoke")]
    [InlineData("--smoke", "ten")]
    [InlineData("--smoke", "0")]
    [InlineData("--edition", "tablet")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--cars", "-3")]
    public void BadOptions_PrintUsage_AndExitWithTwo(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Launcher.Run(args, output, error);
        Assert.Equal(2, code);
        Assert.Contains("usage:", error.ToString());
        Assert.StartsWith("error:", error.ToString());
    }

    [Fact]
    public void GoodOptions_AreRead()
    {
        var o = AppOptions.Parse(["--smoke", "120", "--screenshot", "a.png", "--scene", "menu", "--seed", "-4",
            "--edition", "phone", "--data-dir", "/tmp/x", "--cars", "20"]);
        Assert.Equal(new AppOptions
        {
            SmokeFrames = 120, ScreenshotPath = "a.png", Scene = "menu", Seed = -4,
            Edition = Platform.Core.Edition.Phone, DataDir = "/tmp/x", Cars = 20,
        }, o);
    }

    [Theory]
    [InlineData("--bench", "nothing")]
    [InlineData("--scenario", "nosuch")]
    [InlineData("--headless", "--scene", "nowhere")]
    public void UnknownNames_AreUsageErrors(params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(2, Launcher.Run(args, new StringWriter(), error));
        Assert.Contains($"'{args[^1]}'", error.ToString());
    }

    [Fact]
    public void EngineBenchmark_PrintsItsFigures_EndingWithStepAllocations()
    {
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--bench", "engine"], output, new StringWriter()));
        var lines = output.ToString().Trim().Split('\n');
        Assert.StartsWith("step_ms=", lines[^2]);
        Assert.StartsWith("step_alloc_bytes=", lines[^1]);
        // A step that allocates at all costs tens of bytes; under a fraction of a byte is the runtime, not us.
        double perStep = double.Parse(lines[^1].Trim()["step_alloc_bytes=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(perStep < 1.0, $"the warm step allocates {perStep} bytes");
    }
}
