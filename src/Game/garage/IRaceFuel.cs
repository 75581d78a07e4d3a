namespace Game.garage;

/// <summary>The fuel that gates the way into the city, as the garage sees it (the fuel component implements it).</summary>
public interface IRaceFuel
{
    /// <summary>Takes one unit and answers true, or opens the low-fuel popup and answers false.</summary>
    bool CanStartRace();

    void AddFuel(int units);
}
