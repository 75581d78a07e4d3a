using Platform.Core;

namespace Game.vehicle;

/// <summary>
/// Description of a body-part slot: its name, price, power and armour bonus, and for slots that change the track
/// which axles they widen and which alternatives are wide bodies (one flag per alternative).
/// </summary>
public sealed class Part_Info : Behaviour
{
    public new string name = "";
    public int price;
    public int power;
    public int armor;
    public bool wheel_affects;
    public bool front_wide_body;
    public bool rear_wide_body;
    public bool[] part_wide = [];
}
