using System.Globalization;
using System.Numerics;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.garage;

// The livery editor: the decal shop by category, the car's own decal list, placing a decal with the move handle
// (it follows the body point under the handle), the scale-and-rotate handle, the tint, the mirror, and the
// stored records.
public sealed partial class Menu : ILiveryEditor
{
    /// <summary>Coins for one decal.</summary>
    public const int VinylPrice = 100;
    /// <summary>Canvas units between rows of the own list and between columns of the shop (three decals a column).</summary>
    public const float OwnRowSpacing = 150f, ShopColumnSpacing = 120f;
    public const int ShopRowsPerColumn = 3;
    public const string VinylsFullHint = "贴纸已满 100 个, 请先删除一个";
    public const string VinylSavedHint = "贴纸已保存";
    public const string VinylStoreFailedHint = "保存失败, 请重试";

    static readonly Color LampOff = new(1f, 1f, 1f, 0.025f);
    static readonly Color TabOff = new(1f, 1f, 1f, 0.03f);
    static readonly Color TabCaptionLit = new(0.08f, 0.08f, 0.1f, 1f);

    public bool moving_vinyl, scaling;
    /// <summary>The move handle; its child "scale" is the scale-and-rotate handle.</summary>
    public RectTransform? vinyl_controller;
    public string vinyl_category = "shapes";
    public int vinyl_index, vinyl_slot_index;
    /// <summary>The selected decal's image on the car's livery canvas; null while no decal is selected.</summary>
    public Image? vinyl;
    public GameObject? car_vinyl, car_vinyl_mirrored;
    public GameObject? vinyls_browser;
    public Transform? vinyls_browser_list;
    public GameObject? my_vinyls_browser;
    public Transform? my_vinyls_browser_list;
    public bool vinyl_editing;
    /// <summary>The selected decal's panel: tint picker, mirror and buy or save.</summary>
    public GameObject? vinyl_info;
    public int vinyl_price = VinylPrice;
    /// <summary>The livery canvas point (fractions) under the move handle.</summary>
    public Vector2 pixelUV;
    public Vector3 last_ray_hit_point;
    /// <summary><see cref="pixelUV"/> × the car's livery size: where the moved decal goes next step.</summary>
    public Vector2 last_vinyl_pos;
    public int v_mirror;
    public float def_dist;
    public bool def_dist_got;
    public float h, s, v = 1f;
    public Color vinyl_color = Color.white;
    /// <summary>The tint chooser (hue slider and saturation/value square).</summary>
    public ColorPicker? vinyl_picker;
    public Image? mirror_active;
    /// <summary>The buy-or-save button's label.</summary>
    public Text? vinyl_buy_text;
    public Vinyls? vinyl_manager;

    /// <summary>Decal number shown by each row of the own list (rows after the template).</summary>
    readonly List<int> ownRowNumbers = new();
    /// <summary>Stray records already reported, so rebuilding the list does not repeat the line.</summary>
    readonly HashSet<string> reportedStrayDecals = new(StringComparer.Ordinal);

    Vinyls? Catalogue => vinyl_manager ??= car?.vinyl_manager ?? FindObjectOfType<Vinyls>()
        ?? Engine.Resources.Load<GameObject>(Car.VinylCatalogResource)?.GetComponent<Vinyls>();

    Sprite[]? CategorySprites(string name) =>
        VinylCategories.TryCode(name, out int code) ? Catalogue?.ForCategory(code) : null;

    /// <summary>The livery entry of the customisation panel: the shop, or the car's own list when it has decals.</summary>
    public void GoLiveryEditor()
    {
        car?.CreateLiveryColliders();
        bool hasDecals = car is not null && VinylRecords.IsUsed(Prefs, car.KeyPrefix, 0);
        OpenVinylsBrowser();
        if (hasDecals) GoMyVinylsList();
    }

    public void OpenVinylsBrowser()
    {
        DropSelection();
        vinyl_editing = false;
        customization_mode = false;
        livery_editor_mode = true;
        h = 0f;
        s = 0f;
        v = 1f;
        v_mirror = 0;
        if (mirror_active is not null) mirror_active.color = LampOff;
        vinyl_picker?.ShowColor(Color.white);
        ResetVinylColor();
        vinyl_index = 0;
        vinyl_price = VinylPrice;
        GoVinylCategory("shapes");
        vinyls_browser?.SetActive(true);
        my_vinyls_browser?.SetActive(false);
        if (cam?.transform.parent is { } pivot) last_ray_hit_point = pivot.position;
    }

    public void GoVinylCategory(string value)
    {
        global_loading?.SetActive(true);
        vinyl_category = value;
        ResetVinylBrowser();
        if (vinyls_browser_list is not null) RectTransform.Of(vinyls_browser_list.gameObject).anchoredPosition = new Vector2(-600f, 0f);
        StartCoroutine(close_loading());
    }

    /// <summary>Rebuilds the shop's rows for <see cref="vinyl_category"/> and lights its tab.</summary>
    public void ResetVinylBrowser()
    {
        if (vinyls_browser is not null)
        {
            var t = vinyls_browser.transform;
            for (int i = 0; i < t.childCount - 3; i++)
            {
                var tab = t.GetChild(i);
                bool shown = tab.name == vinyl_category;
                if (tab.GetComponent<Image>() is { } img) img.color = shown ? Color.white : TabOff;
                // dark writing on the lit tab, so its caption stays readable
                if (tab.GetComponentInChildren<Text>() is { } label) label.color = shown ? TabCaptionLit : Color.white;
            }
        }
        var sprites = CategorySprites(vinyl_category) ?? [];
        float step = shopStep = RowStep(vinyls_browser_list, ShopColumnSpacing);
        FillRows(vinyls_browser_list, sprites.Length, i => sprites[i],
            i => new Vector2((i / ShopRowsPerColumn + 0.5f) * step, (1 - i % ShopRowsPerColumn) * step));
    }

    float ownStep = OwnRowSpacing, shopStep = ShopColumnSpacing;

    /// <summary>Distance between rows: <paramref name="spacing"/>, or more when the list's row template is wider than that.</summary>
    static float RowStep(Transform? list, float spacing)
    {
        if (list is null || list.childCount == 0) return spacing;
        float width = RectTransform.Of(list.GetChild(0).gameObject).sizeDelta.X;
        return System.Math.Max(spacing, width + 12f);
    }

    /// <summary>Clears every row of <paramref name="list"/> but its template (child 0), then adds <paramref name="count"/> clones.</summary>
    void FillRows(Transform? list, int count, Func<int, Sprite?> sprite, Func<int, Vector2> place)
    {
        if (list is null || list.childCount == 0) return;
        for (int i = list.childCount - 1; i >= 1; i--) Engine.DestroyImmediate(list.GetChild(i).gameObject);
        var template = list.GetChild(0).gameObject;
        for (int i = 0; i < count; i++)
        {
            var row = Engine.Instantiate(template, list, false);
            row.name = "Row " + i.ToString(CultureInfo.InvariantCulture);
            row.transform.localScale = Vector3.One;
            row.transform.localRotation = Quaternion.Identity;
            RectTransform.Of(row).anchoredPosition = place(i);
            if (row.transform.Find("vinyl")?.GetComponent<Image>() is { } img) img.sprite = sprite(i);
            row.SetActive(true);
        }
    }

    /// <summary>Takes decal <paramref name="index"/> of the shown category from the decal shop and puts it on the car's centre.</summary>
    public void SelectVinyl(int index)
    {
        RevertImportPreview();
        vinyl_index = index;
        vinyls_browser?.SetActive(false);
        vinyl_info?.SetActive(true);
        car_vinyl = car_vinyl_mirrored = null;
        ShowBuyLabel();
        RaycastNewVinylPos();
        AddEditedVinylAtCentre();
        vinyl_controller?.gameObject.SetActive(DecalSelected);
    }

    void AddEditedVinylAtCentre()
    {
        if (car is null || !VinylCategories.TryCode(vinyl_category, out int code)) return;
        // a decal the catalogue does not have would show the bare template square
        if (Catalogue?.Sprite(code, vinyl_index) is null) return;
        car.AddVinyl(vinyl_index, code, 0.5f, 0.5f, 0f, 1f, vinyl_color.r, vinyl_color.g, vinyl_color.b, 1f, v_mirror, true);
    }

    /// <summary>The car hands over a decal it has just placed in edit mode.</summary>
    public void EditVinyl(GameObject current, GameObject? mirrored)
    {
        car_vinyl = current;
        car_vinyl_mirrored = mirrored;
        vinyl = current.GetComponent<Image>();
        last_vinyl_pos = RectTransform.Of(current).anchoredPosition;
        pixelUV = car is { size: > 0f } c ? last_vinyl_pos / c.size : Vector2.Zero;
        ResetVinylColor();
    }

    public void ResetVinylColor()
    {
        vinyl_color = Color.HSVToRGB(h, s, v);
        if (!DecalSelected) return;
        if (car_vinyl?.GetComponent<Image>() is { } a) a.color = vinyl_color;
        if (car_vinyl_mirrored?.GetComponent<Image>() is { } b) b.color = vinyl_color;
    }

    public void SetHUE(float value)
    {
        h = value;
        ResetVinylColor();
    }

    /// <summary>The picker's colour became <paramref name="color"/>: it becomes the tint (a grey keeps the hue shown).</summary>
    public void SetVinylTint(Color color)
    {
        Color.RGBToHSV(color, out float hue, out float sat, out float val);
        if (sat > 0f) h = hue;
        s = sat;
        v = val;
        ResetVinylColor();
    }

    /// <summary>Toggles the mirrored copy; the decal starts again at the centre with its first size and angle.</summary>
    public void SetMirror()
    {
        if (car is null || !DecalSelected) return;
        v_mirror = v_mirror == 1 ? 0 : 1;
        if (mirror_active is not null) mirror_active.color = v_mirror == 1 ? Color.white : LampOff;
        DestroySelectedObjects();
        AddEditedVinylAtCentre();
    }

    public void GoMyVinylsList()
    {
        DropSelection();
        vinyls_browser?.SetActive(false);
        vinyl_editing = true;
        global_loading?.SetActive(true);
        ResetMyVinylsBrowser();
        if (my_vinyls_browser_list is not null) RectTransform.Of(my_vinyls_browser_list.gameObject).anchoredPosition = new Vector2(-600f, 0f);
        my_vinyls_browser?.SetActive(true);
        StartCoroutine(close_loading());
    }

    /// <summary>One row per stored decal of a known category, in number order; a record of no known category is left out with a log line.</summary>
    public void ResetMyVinylsBrowser()
    {
        ownRowNumbers.Clear();
        if (car is null) return;
        var sprites = new List<Sprite?>();
        foreach (var (n, record) in VinylRecords.ReadAll(Prefs, car.KeyPrefix))
        {
            if (!VinylCategories.TryCode(record.Category, out int code))
            {
                if (reportedStrayDecals.Add(car.KeyPrefix + "/" + n.ToString(CultureInfo.InvariantCulture) + "/" + record.Category))
                    Debug.Log($"decal {n} of {car.KeyPrefix} names no category ('{record.Category}'); left out of the list");
                continue;
            }
            ownRowNumbers.Add(n);
            sprites.Add(Catalogue?.Sprite(code, record.Index));
        }
        float step = ownStep = RowStep(my_vinyls_browser_list, OwnRowSpacing);
        FillRows(my_vinyls_browser_list, sprites.Count, i => sprites[i], i => new Vector2((i + 0.5f) * step, 0f));
    }

    /// <summary>Decal numbers of the own list's rows, in row order.</summary>
    public IReadOnlyList<int> OwnRowNumbers => ownRowNumbers;

    /// <summary>Row <paramref name="row"/> (0 = first after the template) of the own list was clicked.</summary>
    public void EditOwnRow(int row) => EditVinyl(OwnRowNumber(row));

    /// <summary>The delete button of own row <paramref name="row"/> was clicked.</summary>
    public void RemoveOwnRow(int row) => RemoveVinyl(OwnRowNumber(row));

    /// <summary>The decal number of own row <paramref name="row"/>; rows the list did not make itself count from decal 0.</summary>
    int OwnRowNumber(int row) => (uint)row < (uint)ownRowNumbers.Count ? ownRowNumbers[row] : row;

    /// <summary>Edits the car's own decal number <paramref name="index"/> (saving it again is free).</summary>
    public void EditVinyl(int index)
    {
        if (car is null || (uint)index >= VinylRecords.Capacity || !VinylRecords.IsUsed(Prefs, car.KeyPrefix, index)) return;
        RevertImportPreview();
        var record = VinylRecords.Read(Prefs, car.KeyPrefix, index);
        if (!VinylCategories.TryCode(record.Category, out int code)) return;
        vinyl_slot_index = index;
        car.enable_livery_cam();
        vinyl_index = record.Index;
        vinyl_category = record.Category;
        v_mirror = record.Mirrored == 1 ? 1 : 0;
        if (mirror_active is not null) mirror_active.color = v_mirror == 1 ? Color.white : LampOff;
        var tint = new Color(record.Color.X, record.Color.Y, record.Color.Z, 1f);
        Color.RGBToHSV(tint, out h, out s, out v);
        vinyl_picker?.ShowColor(tint);
        ResetVinylColor();
        my_vinyls_browser?.SetActive(false);
        vinyl_info?.SetActive(true);
        ShowBuyLabel();
        // the stored decal gives way to an editable one in the same place on the canvas's list
        var container = car.VinylContainer;
        if (container is not null && index < container.childCount) Engine.DestroyImmediate(container.GetChild(index).gameObject);
        car.AddVinyl(record.Index, code, record.Pos.X, record.Pos.Y, record.Rot, record.Scale, tint.r, tint.g, tint.b, 1f, v_mirror, true);
        if (container is not null && car_vinyl is not null) car_vinyl.transform.SetSiblingIndex(System.Math.Min(index, container.childCount - 1));
        RaycastNewVinylPos();
        vinyl_controller?.gameObject.SetActive(DecalSelected);
    }

    /// <summary>Deletes the shown car's decal <paramref name="index"/>; later decals move down so numbers stay contiguous. No coins come back.</summary>
    public void RemoveVinyl(int index)
    {
        if (car is null || (uint)index >= VinylRecords.Capacity) return;
        RevertImportPreview();
        car.enable_livery_cam();
        global_loading?.SetActive(true);
        if (VinylRecords.RemoveAt(Prefs, car.KeyPrefix, index))
        {
            var container = car.VinylContainer;
            if (container is not null && index < container.childCount) Engine.DestroyImmediate(container.GetChild(index).gameObject);
        }
        else ShowHint(VinylStoreFailedHint);
        ResetMyVinylsBrowser();
        car.StartCoroutine(car.disable_livery_cam());
        StartCoroutine(close_loading());
    }

    /// <summary>The buy-or-save button: saving an own decal is free; a new one costs <see cref="vinyl_price"/> and needs a free number.</summary>
    public void BuyVinyl()
    {
        if (!DecalSelected || car is null) return;
        if (vinyl_editing)
        {
            SaveMyVinyl();
            return;
        }
        // with every number taken the decal could not be stored, so nothing is charged
        if (VinylRecords.FirstFree(Prefs, car.KeyPrefix) < 0)
        {
            ShowHint(VinylsFullHint);
            return;
        }
        if (bank < vinyl_price)
        {
            ShowHint(NotEnoughCoinsHint(vinyl_price, bank));
            return;
        }
        // the coins and the record are one change: a crash between them must not take coins for nothing
        int n = VinylRecords.FirstFree(Prefs, car.KeyPrefix);
        var record = SelectedRecord();
        int after = bank - vinyl_price;
        bool stored = Prefs.WriteTogether(() =>
        {
            Prefs.SetInt(SaveKeys.Bank, after);
            VinylRecords.Write(Prefs, car.KeyPrefix, n, record);
        });
        if (!stored)
        {
            ShowHint(VinylStoreFailedHint);
            return;
        }
        bank = after;
        ResetBank();
        AfterNewVinylSaved();
    }

    /// <summary>Stores the selected new decal under the lowest free number and opens the own list.</summary>
    public void SaveNewVinyl()
    {
        if (car is null || !DecalSelected) return;
        int n = VinylRecords.FirstFree(Prefs, car.KeyPrefix);
        if (n < 0) return;
        VinylRecords.Write(Prefs, car.KeyPrefix, n, SelectedRecord());
        AfterNewVinylSaved();
    }

    void AfterNewVinylSaved()
    {
        if (car is null) return;
        var (decal, copy) = (car_vinyl, car_vinyl_mirrored);
        DropSelection();
        ResetVinylColor();
        vinyl_index = 0;
        GoVinylCategory(vinyl_category);
        vinyls_browser?.SetActive(true);
        GoMyVinylsList();
        if (decal is not null && copy is not null) car.AttachMirrorCopy(decal, copy);
        ShowHint(VinylSavedHint);
    }

    /// <summary>Stores the edited own decal back under its number.</summary>
    public void SaveMyVinyl()
    {
        if (car is null || !DecalSelected) return;
        VinylRecords.Write(Prefs, car.KeyPrefix, vinyl_slot_index, SelectedRecord());
        var (decal, copy) = (car_vinyl, car_vinyl_mirrored);
        DropSelection();
        vinyl_index = 0;
        GoMyVinylsList();
        if (decal is not null && copy is not null) car.AttachMirrorCopy(decal, copy);
        ShowHint(VinylSavedHint);
    }

    /// <summary>The stored form of the selected decal: canvas position over livery size, scale × 4, angle, tint, mirror.</summary>
    VinylRecord SelectedRecord()
    {
        var rt = RectTransform.Of(car_vinyl!);
        float size = car is { size: > 0f } c ? c.size : 1f;
        float rot = Rotations.ToEuler(car_vinyl!.transform.localRotation).Z;
        if (rot > 180f) rot -= 360f;
        return new VinylRecord(vinyl_category, vinyl_index, rt.anchoredPosition / size, car_vinyl.transform.localScale.X * 4f, rot,
            new Vector3(vinyl_color.r, vinyl_color.g, vinyl_color.b), v_mirror);
    }

    void ShowBuyLabel()
    {
        if (vinyl_buy_text is not null)
            vinyl_buy_text.text = vinyl_editing ? "保存  SAVE" : "购买  " + vinyl_price.ToString(CultureInfo.InvariantCulture) + " 金币";
    }

    void DropSelection()
    {
        vinyl = null;
        car_vinyl = car_vinyl_mirrored = null;
        moving_vinyl = scaling = false;
        vinyl_controller?.gameObject.SetActive(false);
        vinyl_info?.SetActive(false);
    }

    void DestroySelectedObjects()
    {
        if (car_vinyl_mirrored is not null) Engine.DestroyImmediate(car_vinyl_mirrored);
        if (car_vinyl is not null) Engine.DestroyImmediate(car_vinyl);
        car_vinyl = car_vinyl_mirrored = null;
        vinyl = null;
    }

    partial void StepBackInLiveryEditor()
    {
        if (car is null) return;
        if (vinyl_editing)
        {
            // an edit that was not saved is undone: the stored decal goes back in its place
            DestroySelectedObjects();
            RestoreStoredVinyl(vinyl_slot_index);
            DropSelection();
            ResetVinylColor();
            GoMyVinylsList();
            return;
        }
        DestroySelectedObjects();
        DropSelection();
        vinyl_index = 0;
        GoVinylCategory(vinyl_category);
        vinyls_browser?.SetActive(true);
    }

    void RestoreStoredVinyl(int n)
    {
        if (car is null || !VinylRecords.IsUsed(Prefs, car.KeyPrefix, n)) return;
        var r = VinylRecords.Read(Prefs, car.KeyPrefix, n);
        car.AddVinyl(r.Index, Data_Converter.CategoryCode(r.Category), r.Pos.X, r.Pos.Y, r.Rot, r.Scale, r.Color.X, r.Color.Y, r.Color.Z, 1f, r.Mirrored, false);
        var container = car.VinylContainer;
        if (container is not null && car.current_vinyl is GameObject placed) placed.transform.SetSiblingIndex(System.Math.Min(n, container.childCount - 1));
    }

    partial void CloseCarLivery()
    {
        if (car is null) return;
        RevertImportPreview();
        car.RemoveLiveryColliders();
        car.StartCoroutine(car.disable_livery_cam());
    }

    // ---- pointer geometry ----

    /// <summary>The ray from the camera through the move handle's centre on the screen.</summary>
    bool HandleRay(out Ray ray)
    {
        ray = default;
        var camera = cam?.GetComponent<Camera>();
        if (camera is null || vinyl_controller is null) return false;
        var corners = new Vector3[4];
        vinyl_controller.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        ray = camera.ScreenPointToRay(new Vector3(centre.X, centre.Y, 0f));
        return true;
    }

    /// <summary>Casts <paramref name="ray"/> up to 10 units onto the car's pointing copies; true with the hit when it lands on the body.</summary>
    bool CastOnBody(Ray ray, out RaycastHit hit)
    {
        hit = default;
        if (car?.LiveryPointer is not { } pointer) return false;
        if (!PhysicsWorld.Of(Engine).Raycast(ray.origin, ray.direction, out hit, 10f, 1 << Car.LiveryPointingLayer)) return false;
        return hit.collider is not null && hit.collider.transform.parent == pointer.transform;
    }

    /// <summary>After a decal is placed or dropped, the camera orbits about the body point under the handle.</summary>
    public void RaycastNewVinylPos()
    {
        bool built = HandleRay(out var ray);
        if (vinyl_controller is not null) vinyl_controller.anchoredPosition = Vector2.Zero;
        var pivot = cam?.transform.parent;
        if (pivot is not null) pivot.position = last_ray_hit_point;
        if (!built || !PhysicsWorld.Of(Engine).Raycast(ray.origin, ray.direction, out var any, 10f)) return;
        Debug.Log(any.collider?.gameObject.name ?? "");
        if (!CastOnBody(ray, out var hit)) return;
        Debug.Log("LIVERY HIT!");
        last_ray_hit_point = hit.point - Vector3.UnitY * 0.1f;
        if (pivot is not null) pivot.position = last_ray_hit_point;
    }

    /// <summary>While a decal is moved or scaled, the body point under the handle is kept for the next orbit.</summary>
    public void RaycastLiveryHit()
    {
        if (HandleRay(out var ray) && CastOnBody(ray, out var hit)) last_ray_hit_point = hit.point;
    }

    /// <summary>
    /// A decal's canvas scale from a scale drag: its first size at the distance the drag began, growing by a
    /// quarter for every 30 canvas units further out, and never below nothing.
    /// </summary>
    public static float VinylScaleAt(float startDistance, float distance) => MathF.Max(0f, ((startDistance - distance) / -30f + 1f) / 4f);

    partial void LiveryStep()
    {
        var m = moves_final;
        if (DecalSelected && car is not null) KeepLiveryRedrawn(car);
        if (DecalSelected && moving_vinyl && vinyl_controller is not null)
        {
            var p = vinyl_controller.anchoredPosition;
            vinyl_controller.anchoredPosition = new Vector2(Mathf.Clamp(p.X + m.X * 20f, -500f, 500f), Mathf.Clamp(p.Y + m.Y * 20f, -250f, 250f));
            if (car_vinyl is not null && car is not null)
            {
                // one step behind the handle: the decal goes where the last step's ray landed
                RectTransform.Of(car_vinyl).anchoredPosition = last_vinyl_pos;
                if (HandleRay(out var ray) && CastOnBody(ray, out var hit))
                {
                    pixelUV = LiveryUv.CanvasPoint(hit.textureCoord);
                    last_vinyl_pos = pixelUV * car.size;
                }
            }
        }
        if (DecalSelected && scaling && vinyl_controller is not null && car_vinyl is not null) ScaleStep();
        if (DecalSelected && car_vinyl is not null && car_vinyl_mirrored is not null && car is not null)
        {
            var decal = RectTransform.Of(car_vinyl);
            var copy = RectTransform.Of(car_vinyl_mirrored);
            copy.anchoredPosition = new Vector2(car.size * (1f + car.uv_X_offset) - decal.anchoredPosition.X, decal.anchoredPosition.Y);
            var sc = car_vinyl.transform.localScale;
            car_vinyl_mirrored.transform.localScale = new Vector3(-sc.X, sc.Y, sc.Z);
            float z = Rotations.ToEuler(car_vinyl.transform.localRotation).Z;
            car_vinyl_mirrored.transform.localRotation = Rotations.Euler(0f, 0f, -z);
        }
        if (!DecalSelected)
        {
            var list = vinyl_editing ? my_vinyls_browser_list : vinyls_browser_list;
            if (list is not null)
            {
                float k = vinyl_editing ? -ownStep : -shopStep / ShopRowsPerColumn;
                var rt = RectTransform.Of(list.gameObject);
                float low = System.Math.Min(-600f, list.childCount * k - 600f);
                rt.anchoredPosition = new Vector2(Mathf.Clamp(rt.anchoredPosition.X + m.X * 25f, low, -600f), 0f);
            }
        }
    }

    /// <summary>
    /// While a decal is edited its canvas is redrawn into the car's texture every frame. The livery camera stays off
    /// meanwhile: the renderer clears a camera's texture before the 3D pass and the canvas is drawn into it only after,
    /// so with the camera on the body would show a blank livery.
    /// </summary>
    static void KeepLiveryRedrawn(Car car)
    {
        if (car.livery_canvas is { activeSelf: false } canvas) canvas.SetActive(true);
        if (car.livery_cam is { activeSelf: true } cam) cam.SetActive(false);
    }

    /// <summary>The scale handle is dragged: distance from the handle's centre sets the size, the pointer's angle about it the turn.</summary>
    void ScaleStep()
    {
        var handle = vinyl_controller!;
        if (handle.transform.parent is not { } parent) return;
        var parentRect = RectTransform.Of(parent.gameObject);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRect, PointerPosition(), null, out var q);
        var corners = new Vector3[4];
        handle.GetWorldCorners(corners);
        var c = parent.InverseTransformPoint((corners[0] + corners[2]) * 0.5f);
        var centre = new Vector2(c.X, c.Y);
        float d = Vector2.Distance(q, centre);
        float a = Vectors.SignedAngle(q - centre, Vector2.UnitX);
        if (!def_dist_got)
        {
            def_dist = d;
            def_dist_got = true;
        }
        float k = VinylScaleAt(def_dist, d);
        car_vinyl!.transform.localScale = new Vector3(k, k, 1f);
        car_vinyl.transform.localRotation = Rotations.Euler(0f, 0f, -a);
    }
}
