using Platform.Core;

namespace Game.city;

/// <summary>The names the finish list gives the computer drivers.</summary>
public sealed class NamesSO
{
    public string[] names = [];

    /// <summary>An entry chosen uniformly at random; "" when there are none.</summary>
    public string GetRandomName(GameRandom random) => names.Length > 0 ? names[random.Range(0, names.Length)] : "";
}
