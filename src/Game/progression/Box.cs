using Game.garage;
using Platform.Core;

namespace Game.progression;

public enum BoxType { Small = 0, Medium = 1, Big = 2 }

/// <summary>A mystery box being opened: the prizes still in it (won ones are taken out) and how many draws it gives.</summary>
public sealed class Box
{
    public BoxType boxType;
    public List<Prize> prizes;
    public int numberOfAttempts;

    public Box(BoxType boxType, List<Prize> prizes, int numberOfAttempts)
    {
        this.boxType = boxType;
        this.prizes = prizes;
        this.numberOfAttempts = numberOfAttempts;
    }

    /// <summary>A prize still in the box, uniformly at random; it stays in the box. Null when the box is empty.</summary>
    public Prize? GetRandomPrize(GameRandom random) => prizes.Count == 0 ? null : prizes[random.Range(0, prizes.Count)];

    /// <summary>Draws one prize and takes it out of the box, so no draw repeats it. Null when the box is empty.</summary>
    public Prize? TakeRandomPrize(GameRandom random)
    {
        var p = GetRandomPrize(random);
        if (p is not null) prizes.Remove(p);
        return p;
    }
}
