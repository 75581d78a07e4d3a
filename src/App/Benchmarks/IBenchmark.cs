namespace App.Benchmarks;

/// <summary>
/// A measurement run with <c>--bench NAME</c>. It prints its figures as key=value lines, the headline figure last,
/// and returns the process exit code. Found by reflection: any public non-abstract implementation with a
/// parameterless constructor is available.
/// </summary>
public interface IBenchmark
{
    string Name { get; }
    int Run(AppOptions options, TextWriter output);
}
