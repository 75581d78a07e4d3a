/*
 * Checks that GetRandomName draws fairly evenly from the list and returns an empty string when no
 * names are set.
 */
using Game.city;
using Platform.Core;

namespace Game.Tests.city;

public sealed class NamesSOTests
{
    [Fact]
    public void Random_names_come_from_the_list_and_every_entry_turns_up()
    {
        var names = new NamesSO { names = ["Ann", "Bo", "Cy"] };
        var random = new GameRandom(3);
        var drawn = Enumerable.Range(0, 300).Select(_ => names.GetRandomName(random)).ToList();
        Assert.All(drawn, n => Assert.Contains(n, names.names));
        // 300 draws over three names average 100 each; the fixed seed keeps the counts repeatable.
        foreach (var n in names.names) Assert.InRange(drawn.Count(d => d == n), 60, 140);
        Assert.Equal("", new NamesSO().GetRandomName(random));
    }
}
