using Platform.Core;

namespace Game.vehicle;

public partial class Car : Behaviour
{
}
