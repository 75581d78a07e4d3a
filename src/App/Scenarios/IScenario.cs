namespace App.Scenarios;

/// <summary>
/// A scripted run with <c>--headless --scenario NAME</c> that prints key=value figures (headline last) and returns
/// the exit code. Found by reflection like benchmarks.
/// </summary>
public interface IScenario
{
    string Name { get; }
    int Run(AppOptions options, TextWriter output);
}
