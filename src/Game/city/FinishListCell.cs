using Platform.Core;
using Platform.UI;

namespace Game.city;

/// <summary>One row of the finish list; its place text is authored with the row.</summary>
public sealed class FinishListCell : Behaviour
{
    public Text? playerName, carName, place;
}
