using Game.core;
using Platform.Host;

namespace Game.garage;

// Which panel is open, and the moves between panels. The buttons only appear on their own panel, so the moves do
// not check where they come from.
public sealed partial class Menu
{
    public void GoCustomization()
    {
        HostBridge.For(Engine).ShowInterstitial();
        main_mode = false;
        customization_mode = true;
    }

    public void GoSettings()
    {
        HostBridge.For(Engine).ShowInterstitial();
        main_mode = false;
        settings_mode = true;
        if (settings is not null) ShowQualityName(settings.quality_index);
    }

    public void SetQualityLevel(int index)
    {
        ShowQualityName(index);
        Prefs.SetInt(SaveKeys.QualitySettings, index);
        if (settings is null) return;
        settings.quality_index = index;
        settings.SetSettings();
    }

    void ShowQualityName(int index)
    {
        if (settings_current_quality is null || settings is null) return;
        if (index >= 0 && index < settings.profiles.Count) settings_current_quality.text = settings.profiles[index].name;
    }

    public void GoBody()
    {
        customization_mode = false;
        body_mode = true;
        FillBodyGroups();
    }

    public void SelectPart(int index)
    {
        body_mode = false;
        customization_part_mode = true;
        part_mode = true;
        selected_part_group = index;
        OpenGroupSlots(index);
    }

    /// <summary>The body-part group the slot browser shows.</summary>
    public int selected_part_group;

    public void GoWheels()
    {
        customization_mode = false;
        customization_part_mode = true;
        wheels_mode = true;
        OpenRimSlots();
    }

    public void GoAdjust()
    {
        customization_mode = false;
        adjust_mode = true;
        OpenAdjust();
    }

    public void GoPaint()
    {
        customization_mode = false;
        paint_mode = true;
        OpenPaint();
    }

    /// <summary>The campaign level list, reopened when the player comes back from a level.</summary>
    public void OpenLevelsList()
    {
        if (levelController is not null)
        {
            levelController.LevelsPanelToggle = true;
            return;
        }
        levels_mode = true;
        levels_menu?.SetActive(true);
    }

    public void PlaySingleSubmenuToggle(bool toggle)
    {
        playsingleSubmenu?.SetActive(toggle);
        car?.shadow?.SetActive(!toggle);
    }

    /// <summary>
    /// The back button of every panel: independent tests in a fixed order, each on the flags as the earlier ones
    /// left them, so a sub-panel of the customisation panel comes back to the customisation panel.
    /// </summary>
    public void Back()
    {
        if (online_mode)
        {
            DisconnectOnline();
            main_mode = true;
            online_mode = false;
        }
        if (cars_mode)
        {
            // The shop cannot be left before the first car is owned.
            if (Prefs.GetInt(SaveKeys.NewCar) != 0)
            {
                if (new_car_mode) GoCars();
                else
                {
                    main_mode = true;
                    cars_mode = false;
                    SpawnCurrentCar();
                    if (current_car_text is not null && car is not null) current_car_text.text = car.Car_Model;
                }
            }
            if (car_price_text is not null) car_price_text.color = simplePriceColor;
        }
        if (settings_mode)
        {
            main_mode = true;
            settings_mode = false;
        }
        if (customization_mode)
        {
            customization_mode = false;
            main_mode = true;
            cam_free_mode = true;
        }
        if (body_mode)
        {
            GoCustomization();
            body_mode = false;
        }
        if (customization_part_mode)
        {
            customization_part_mode = false;
            part_mode = false;
            wheels_mode = false;
            GoCustomization();
            ReapplySavedPartsAndWheels();
        }
        if (performance_mode)
        {
            zoom = 1f;
            performance_mode = false;
            GoCustomization();
        }
        if (livery_editor_mode)
        {
            if (vinyl is not null) StepBackInLiveryEditor();
            else
            {
                zoom = 1f;
                livery_editor_mode = false;
                if (cam?.transform.parent is { } pivot) pivot.position = cam_default_pos;
                CloseCarLivery();
                GoCustomization();
            }
        }
        if (paint_mode)
        {
            ReapplySavedWheelsAndColors();
            paint_mode = false;
            GoCustomization();
        }
        if (adjust_mode)
        {
            ReapplySavedWheelGeometry();
            adjust_mode = false;
            GoCustomization();
        }
    }

    /// <summary>Shows each panel exactly while its flag is set.</summary>
    void SyncPanels()
    {
        Show(Main, main_mode);
        Show(Online, online_mode);
        Show(Customization, customization_mode);
        Show(Customization_Part, customization_part_mode);
        Show(paint_menu, paint_mode);
        Show(adjust_menu, adjust_mode);
        Show(CarsMenu, cars_mode);
        Show(Settings, settings_mode);
        Show(performance_menu, performance_mode);
        Show(livery_editor_menu, livery_editor_mode);
        Show(body_menu, body_mode);
    }

    static void Show(Platform.Core.GameObject? panel, bool on) => panel?.SetActive(on);

    // Undoing previews on the displayed car and leaving the lobby belong to the car build and the online lobby.
    partial void DisconnectOnline();
    partial void ReapplySavedPartsAndWheels();
    partial void ReapplySavedWheelsAndColors();
    partial void ReapplySavedWheelGeometry();
    partial void CloseCarLivery();
    partial void StepBackInLiveryEditor();
    partial void FillBodyGroups();
    partial void OpenGroupSlots(int index);
    partial void OpenRimSlots();
    partial void OpenAdjust();
}
