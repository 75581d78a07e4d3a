using Platform.Core;

namespace Game.garage;

// The performance panel's share of the garage skeleton: the parts board the pointer clicks into and its dialog.
public sealed partial class Menu
{
    /// <summary>The parts board; its children are the part tiles.</summary>
    public GameObject? parts_slot_list;
    /// <summary>The upgrade dialog is open (the board is frozen).</summary>
    public bool performance_part_selected;
    public GameObject? upgrade_dialog;
    /// <summary>Tile index of the part the open dialog is about.</summary>
    public int p_part_index = -1;

    /// <summary>Opens the upgrade dialog for the tile at <paramref name="index"/>; the stages it offers come with the upgrades.</summary>
    public void GoUpgradeDialog(int index)
    {
        performance_part_selected = true;
        p_part_index = index;
        upgrade_dialog?.SetActive(true);
    }
}
