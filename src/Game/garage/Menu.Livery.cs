using Game.core;
using Platform.Core;
using Platform.UI;

namespace Game.garage;

// The livery editor's share of the garage skeleton: the selection and drag state the pointer drives, and the
// rows it clicks. Placing and drawing decals on the car comes with the editor itself.
public sealed partial class Menu
{
    public bool moving_vinyl, scaling;
    /// <summary>The move handle; its child "scale" is the scale handle.</summary>
    public RectTransform? vinyl_controller;
    public int vinyl_index, vinyl_slot_index;
    /// <summary>The selected decal's image; null while no decal is selected.</summary>
    public Image? vinyl;
    public GameObject? vinyls_browser;
    public Transform? vinyls_browser_list;
    public GameObject? my_vinyls_browser;
    public Transform? my_vinyls_browser_list;
    public bool def_dist_got;

    const int VinylRecordCount = SaveKeys.VinylCount;

    /// <summary>Takes decal <paramref name="index"/> of the shown category from the decal shop.</summary>
    public void SelectVinyl(int index)
    {
        vinyl_index = index;
        vinyls_browser?.SetActive(false);
        PlaceNewVinyl();
    }

    /// <summary>Edits the car's own decal number <paramref name="index"/>.</summary>
    public void EditVinyl(int index)
    {
        vinyl_slot_index = index;
        my_vinyls_browser?.SetActive(false);
        OpenOwnVinyl();
    }

    /// <summary>Deletes the displayed car's decal <paramref name="index"/>; later decals move down so numbers stay contiguous.</summary>
    public void RemoveVinyl(int index)
    {
        if (car is null || index < 0) return;
        string prefix = car.name;
        string[] suffixes =
        [
            SaveKeys.VinylSuffix.VinylCategory, SaveKeys.VinylSuffix.VinylIndex, SaveKeys.VinylSuffix.VinylPos,
            SaveKeys.VinylSuffix.VinylScale, SaveKeys.VinylSuffix.VinylRot, SaveKeys.VinylSuffix.VinylColor,
            SaveKeys.VinylSuffix.VinylMirrored,
        ];
        for (int n = index; n < VinylRecordCount; n++)
        {
            bool nextEmpty = n + 1 >= VinylRecordCount
                || Prefs.GetString(SaveKeys.PerCarIndexed(prefix, SaveKeys.VinylSuffix.VinylCategory, n + 1)).Length == 0;
            if (nextEmpty)
            {
                foreach (var s in suffixes) Prefs.DeleteKey(SaveKeys.PerCarIndexed(prefix, s, n));
                continue;
            }
            Prefs.SetString(Key(n, 0), Prefs.GetString(Key(n + 1, 0)));
            Prefs.SetInt(Key(n, 1), Prefs.GetInt(Key(n + 1, 1)));
            Prefs.SetVector2(Key(n, 2), Prefs.GetVector2(Key(n + 1, 2)));
            Prefs.SetFloat(Key(n, 3), Prefs.GetFloat(Key(n + 1, 3)));
            Prefs.SetFloat(Key(n, 4), Prefs.GetFloat(Key(n + 1, 4)));
            Prefs.SetVector3(Key(n, 5), Prefs.GetVector3(Key(n + 1, 5)));
            Prefs.SetInt(Key(n, 6), Prefs.GetInt(Key(n + 1, 6)));
        }
        RebuildOwnVinylList();

        string Key(int n, int s) => SaveKeys.PerCarIndexed(prefix, suffixes[s], n);
    }

    partial void PlaceNewVinyl();
    partial void OpenOwnVinyl();
    partial void RebuildOwnVinylList();
    partial void RaycastNewVinylPos();
    partial void RaycastLiveryHit();
}
