namespace App.Scenarios;

/// <summary>
/// The first 30 seconds of the race scenario on course N, where the pack leaves the grid and the cars first touch:
/// a quick check that a seed gives the same race every time, printing the same figures as the whole race.
/// </summary>
public sealed class RaceStartScenario : IScenario
{
    public string Name => "race-start";

    public const float Seconds = 30f;

    public int Run(AppOptions options, TextWriter output) => RaceScenario.Run(options, output, Seconds);
}
