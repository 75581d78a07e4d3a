/*
 * Runs the share code fuzzer with two fixed seeds and checks the tallies it returns.
 */
using App.Benchmarks;

namespace App.Tests.Benchmarks;

public class ShareCodeBenchmarkTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void Fuzzing_LetsNothingEscape_KeepsEveryValidLook_AndAcceptsOnlySaneOnes(int seed)
    {
        var r = ShareCodeBenchmark.Fuzz(20_000, seed);
        Assert.Equal(20_000, r.Tried);
        Assert.Equal(0, r.Exceptions);
        Assert.Equal(r.Valid, r.ValidAccepted);
        Assert.Equal(0, r.InsaneAccepted);
        // Each try must end as accepted or rejected, so that none goes uncounted.
        Assert.Equal(r.Tried, r.Accepted + r.Rejected);
        // most of what is thrown at the reader is broken, and is turned away
        Assert.True(r.Rejected > r.Tried / 2, $"only {r.Rejected} of {r.Tried} refused");
        Assert.True(r.LongestValidChars < LiveryShareCode_MaxChars, $"a valid code of {r.LongestValidChars} characters");
    }

    /// <summary>
    /// Taken from the reader's own limit, so the test follows when that changes.
    /// </summary>
    const int LiveryShareCode_MaxChars = Game.garage.LiveryShareCode.MaxChars;
}
