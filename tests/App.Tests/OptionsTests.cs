/*
 * Tests for the command line: which options are read, which are refused and with what message, and
 * what the server, benchmark and seed options lead to. Refusals go through Launcher.Run with
 * string writers, so exit code and text are checked without a new process. Accepted options go
 * through AppOptions.Parse and are compared as whole values.
 */
namespace App.Tests;

public class OptionsTests
{
    /// <summary>
    /// The cases cover an unknown name, a missing value, text for a number, values out of range and
    /// a host without a port. Port 99999 is over the largest possible, 65535. A screenshot path is
    /// refused alone, though GoodOptions passes one together with --smoke.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--smoke")]
    [InlineData("--smoke", "ten")]
    [InlineData("--smoke", "0")]
    [InlineData("--edition", "tablet")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--cars", "-3")]
    [InlineData("--angle", "wide")]
    [InlineData("--angle", "95")]
    [InlineData("--radius", "1")]
    [InlineData("--server", "nohost")]
    [InlineData("--server", "10.0.0.2:99999")]
    public void BadOptions_PrintUsage_AndExitWithTwo(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Launcher.Run(args, output, error);
        Assert.Equal(2, code);
        Assert.Contains("usage:", error.ToString());
        // The error text opens with the reason; the usage line may come anywhere in it.
        Assert.StartsWith("error:", error.ToString());
    }

    [Fact]
    public void GoodOptions_AreRead()
    {
        // The seed -4 shows that a value starting with a dash is taken as a value and not as the
        // next option.
        var o = AppOptions.Parse(["--smoke", "120", "--screenshot", "a.png", "--scene", "menu", "--seed", "-4",
            "--edition", "phone", "--data-dir", "/tmp/x", "--cars", "20"]);
        // Compares all the options by value, so one that was not given must still have its
        // default.
        Assert.Equal(new AppOptions
        {
            SmokeFrames = 120, ScreenshotPath = "a.png", Scene = "menu", Seed = -4,
            Edition = Platform.Core.Edition.Phone, DataDir = "/tmp/x", Cars = 20,
        }, o);
    }

    [Fact]
    public void DriftOptions_AreRead()
    {
        var o = AppOptions.Parse(["--angle", "22.5", "--radius", "35", "--stick", "--trace"]);
        Assert.Equal(new AppOptions { Angle = 22.5f, Radius = 35f, Stick = true, Trace = true }, o);
    }

    [Fact]
    public void A_server_option_points_the_room_client_there()
    {
        var o = AppOptions.Parse(["--server", "10.0.0.2:4000"]);
        Assert.Equal("10.0.0.2:4000", o.Server);
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-server-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Only the data folder differs from the parsed options, which keeps the engine away
            // from real saves. The engine is disposed at the end of the try block, before the
            // folder is deleted.
            using var engine = Launcher.CreateEngine(o with { DataDir = dir });
            Assert.Equal("10.0.0.2:4000", engine.Services.Get<Platform.Net.IRoomConnection>().ServerAddress);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_embedded_server_starts_only_on_a_free_loopback_port()
    {
        // Port 0 lets the system pick a free one. The first server stays open to the end of the
        // test, so its port is taken when the second tries it. The last address is not loopback
        // and gives null even with port 0.
        using var first = OnlineSetup.TryStartEmbedded("127.0.0.1", 0);
        Assert.NotNull(first);
        Assert.Null(OnlineSetup.TryStartEmbedded("127.0.0.1", first!.Port));
        Assert.Null(OnlineSetup.TryStartEmbedded("10.0.0.2", 0));
    }

    [Theory]
    [InlineData("--bench", "nothing")]
    [InlineData("--scenario", "nosuch")]
    [InlineData("--headless", "--scene", "nowhere")]
    public void UnknownNames_AreUsageErrors(params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(2, Launcher.Run(args, new StringWriter(), error));
        // The bad name is the last argument in each case, and the message must quote it.
        Assert.Contains($"'{args[^1]}'", error.ToString());
    }

    [Fact]
    public void EngineBenchmark_PrintsItsFigures_EndingWithStepAllocations()
    {
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--bench", "engine"], output, new StringWriter()));
        // Trimmed first, so the final line break does not leave an empty last entry and the
        // figures can be counted from the end.
        var lines = output.ToString().Trim().Split('\n');
        Assert.StartsWith("step_ms=", lines[^2]);
        Assert.StartsWith("step_alloc_bytes=", lines[^1]);
        // A step that allocates at all costs tens of bytes; under a fraction of a byte is the runtime, not us.
        double perStep = double.Parse(lines[^1].Trim()["step_alloc_bytes=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(perStep < 1.0, $"the warm step allocates {perStep} bytes");
    }

    /// <summary>
    /// The last case is a whole number but too large for 32 bits, and it must get the same message
    /// as plain text.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void Seed_ThatIsNotAWholeNumber_SaysSo(string value)
    {
        var error = new StringWriter();
        Assert.Equal(2, Launcher.Run(["--seed", value], new StringWriter(), error));
        Assert.Contains("option --seed needs a whole number from", error.ToString());
        Assert.Contains($"not '{value}'", error.ToString());
        // The message must give the range from its lower end, not the "at least" wording.
        Assert.DoesNotContain("at least", error.ToString());
    }
}
