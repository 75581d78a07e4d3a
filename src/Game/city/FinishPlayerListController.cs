using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.city;

/// <summary>
/// The finish list: one row per car, the player's row at the player's place and random names elsewhere. The rows
/// are not sorted by result.
/// </summary>
public sealed class FinishPlayerListController : Behaviour
{
    public Gameplay_UI? gameplayUi;
    public Color defaultCellColor = Color.white;
    public Color playerCellColor = Color.yellow;
    public FinishListCell[] cells = [];
    public GameObject? list;
    public NamesSO? names;

    readonly List<Car> opponents = new();

    /// <summary>
    /// One row per car of the race: the player's at <paramref name="playerPlace"/> (from 0), the other cars in the
    /// remaining rows in their order in <paramref name="cars"/>, which may hold the player's car anywhere.
    /// </summary>
    public void FillList(Car[] cars, int playerPlace)
    {
        var player = gameplayUi?.car;
        opponents.Clear();
        foreach (var c in cars)
            if (c != null && c != player) opponents.Add(c);
        int rows = opponents.Count + 1;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            if (cell == null) continue;
            if (i >= rows)
            {
                cell.gameObject.SetActive(false);
                continue;
            }
            cell.gameObject.SetActive(true);
            bool isPlayer = i == playerPlace;
            int other = i < playerPlace ? i : i - 1;
            string model = isPlayer ? (player?.Car_Model ?? "") : other < opponents.Count ? opponents[other].Car_Model : "";
            Fill(cell, isPlayer ? "YOU" : RandomName(), model, isPlayer ? playerCellColor : defaultCellColor);
        }
    }

    string RandomName() => names?.GetRandomName(Random) ?? "";

    static void Fill(FinishListCell cell, string who, string model, Color color)
    {
        if (cell.playerName is not null) { cell.playerName.text = who; cell.playerName.color = color; }
        if (cell.carName is not null) { cell.carName.text = model; cell.carName.color = color; }
        if (cell.place is not null) cell.place.color = color;
    }

    public void ToggleList(bool shown) => list?.SetActive(shown);
}
