namespace Game.city;

/// <summary>The names the finish list gives the computer drivers.</summary>
public sealed class NamesSO
{
    public string[] names = [];
}
