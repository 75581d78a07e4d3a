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

    public void FillList(Car[] cars, int playerPlace)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            if (cell == null) continue;
            if (i >= cars.Length)
            {
                cell.gameObject.SetActive(false);
                continue;
            }
            cell.gameObject.SetActive(true);
            bool player = i == playerPlace;
            string model = player ? (gameplayUi?.car?.Car_Model ?? "") : cars[i] != null ? cars[i].Car_Model : "";
            Fill(cell, player ? "YOU" : RandomName(), model, player ? playerCellColor : defaultCellColor);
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
