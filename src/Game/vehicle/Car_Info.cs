namespace Game.vehicle;

/// <summary>How a mod model sits in the carrier car: wheel track and base offsets and the names of its part slots.</summary>
public sealed class Car_Info
{
    public bool mod_active;
    public string name = "";
    public float scale = 1f;
    public float frontbase, rearbase, frontZ, rearZ, frontY, rearY;
    public string[] parts = [];
}
