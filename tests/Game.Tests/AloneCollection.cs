namespace Game.Tests;

/// <summary>
/// Tests that count the bytes a warm step allocates on their own thread, run with no other test beside them: the
/// physics library keeps pools shared by every world in the process, and worlds stepping on other test threads at
/// the same moment make this thread's count jump by a few kilobytes that are not the measured code's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "measured alone";
}
