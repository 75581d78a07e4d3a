using System.Numerics;
using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;
using Platform.Rendering;
using Platform.Storage;
using Platform.UI;

namespace App.Scenarios;

/// <summary>
/// The livery editor played in the window: a returning player opens it on the shop, takes a logo, drags it with
/// the move handle onto the bonnet, turns and grows it with the knob, tints it and buys it; then gives the car ten
/// decals, some mirrored, and looks at it from both sides; shares the look, clears the decals and imports the code
/// back as a preview. Saves a screenshot of each stop under the data directory's "screenshots".
/// </summary>
public sealed class GarageLiveryScenario : IScenario
{
    public string Name => "garage-livery";

    public int Run(AppOptions options, TextWriter output)
    {
        if (options.Headless)
        {
            output.WriteLine("error: the garage-livery run draws and takes screenshots; run it without --headless");
            return Launcher.UsageError;
        }
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-livery-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(dataDir, "screenshots");
        using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
        var prefs = engine.Services.Get<PlayerPrefs>();
        string model = options.Car ?? "Tanuki";
        ReturningPlayer.Seed(prefs, model, 50000);

        var input = new ScriptedInput();
        var saved = new List<string>();
        var notes = new List<string>();
        WindowHost? hostRef = null;
        int settled = -1;

        string Shot(string name)
        {
            string path = Path.Combine(shots, name + ".png");
            saved.Add(path);
            return path;
        }

        void Orbit(Menu m, float pitch, float yaw)
        {
            if (m.cam?.transform.parent is { } pivot) pivot.eulerAngles = new Vector3(pitch, yaw, 0f);
        }

        // the handle's canvas position over a world point, as the garage canvas lays it out
        Vector2 HandleOver(Menu m, Vector3 world)
        {
            var camera = m.cam!.GetComponent<Camera>()!;
            var screen = camera.WorldToScreenPoint(world);
            UiSystem.Of(engine).Layout(input.ScreenWidth, input.ScreenHeight);
            var parent = RectTransform.Of(m.vinyl_controller!.transform.parent!.gameObject);
            RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), null, out var local);
            return local;
        }

        string? Step(int frame)
        {
            var m = engine.SceneManager.ActiveSceneName == "menu" ? engine.FindObjectOfType<Menu>() : null;
            if (m?.car is null) return null;
            if (frame >= 40 && settled < 0)
            {
                if (!m.hint_active) settled = frame - 40;
                else return null;
            }
            if (frame >= 40) frame -= settled;
            switch (frame)
            {
                case 20:
                    m.GoCustomization();
                    m.GoLiveryEditor();
                    Orbit(m, 15f, 60f);
                    return null;
                case 50:
                    m.GoVinylCategory("logos");
                    return null;
                case 70: return Shot("livery-shop");
                case 71:
                {
                    m.SelectVinyl(1);
                    // the camera turns about the bonnet, where the decal is to go
                    if (BonnetPoint(engine, m, out var bonnet) && m.cam?.transform.parent is { } pivot) pivot.position = bonnet + new Vector3(0f, 0.2f, 0f);
                    Orbit(m, 35f, 200f);
                    return null;
                }
                case 90:
                {
                    Vector3 target;
                    // the bonnet, a little to the left of the centre line
                    if (!BonnetPoint(engine, m, out target)) notes.Add("bonnet_found=0");
                    m.vinyl_controller!.anchoredPosition = HandleOver(m, target);
                    m.moving_vinyl = true;
                    return null;
                }
                case 94:
                    m.moving_vinyl = false;
                    notes.Add($"decal_after_move={RectTransform.Of(m.car_vinyl!).anchoredPosition / m.car.size}");
                    m.RaycastNewVinylPos();
                    return null;
                case 95:
                    // grow and turn it with the knob, as a drag would
                    m.car_vinyl!.transform.localScale = new Vector3(0.45f, 0.45f, 1f);
                    m.car_vinyl.transform.localRotation = Platform.Math.Rotations.Euler(0f, 0f, 20f);
                    m.vinyl_picker?.ShowColor(Platform.Math.Color.HSVToRGB(0.02f, 0.9f, 0.95f));
                    return null;
                case 120: return Shot("livery-editor-selected");
                case 121:
                    m.BuyVinyl();
                    notes.Add($"bank_after_buy={m.bank}");
                    return null;
                case 150: return Shot("livery-own-list");
                case 151:
                    VinylRecords.ReplaceAll(prefs, m.car.KeyPrefix, TenDecals());
                    // out of the editor, so the camera turns about the whole car again
                    m.Back();
                    m.car.ReloadSavedLook();
                    if (m.myCanvas is not null) m.myCanvas.enabled = false;
                    Orbit(m, 14f, 90f);
                    m.zoom = 1f;
                    return null;
                case 180: return Shot("ten-decals-left");
                case 181: Orbit(m, 14f, 270f); return null;
                case 210: return Shot("ten-decals-right");
                case 211: Orbit(m, 45f, 180f); return null;
                case 240: return Shot("ten-decals-top");
                case 241:
                    if (m.myCanvas is not null) m.myCanvas.enabled = true;
                    m.GoLiveryEditor();
                    m.ShareLivery();
                    string code = Platform.Host.Clipboard.For(engine).GetText();
                    notes.Add($"share_code_chars={code.Length}");
                    VinylRecords.ReplaceAll(prefs, m.car.KeyPrefix, []);
                    m.car.ReloadSavedLook();
                    m.GoMyVinylsList();
                    m.ImportLivery();
                    notes.Add($"import_cost={m.PendingImportCost}");
                    Orbit(m, 18f, 120f);
                    return null;
                case 270: return Shot("import-preview");
                case 271: m.Back(); return null;
                case 280: hostRef!.QuitRequested = true; return null;
            }
            return null;
        }

        using (var host = new WindowHost(engine, new WindowOptions { Script = Step, Frames = 1200 }))
        {
            hostRef = host;
            engine.Input.Source = input;
            engine.SceneManager.LoadImmediately("menu");
            host.Run();
        }
        foreach (var n in notes) output.WriteLine(n);
        foreach (var s in saved) output.WriteLine($"screenshot={s}");
        output.WriteLine($"screenshots={saved.Count}");
        return 0;
    }

    /// <summary>The body point straight below a point above the bonnet, found with a ray onto the pointing copies.</summary>
    static bool BonnetPoint(Engine engine, Menu m, out Vector3 point)
    {
        point = default;
        var from = m.car!.transform.TransformPoint(new Vector3(-0.25f, 3f, 1.2f));
        if (!Platform.Physics.PhysicsWorld.Of(engine).Raycast(from, -Vector3.UnitY, out var hit, 5f, 1 << Car.LiveryPointingLayer)) return false;
        point = hit.point;
        return true;
    }

    /// <summary>Ten decals over the body, the ones on the sides mirrored so both sides carry them.</summary>
    static List<VinylRecord> TenDecals() =>
    [
        new("shapes", 0, new Vector2(0.14f, 0.5f), 2.2f, 0f, new Vector3(0.1f, 0.1f, 0.12f), 1),
        new("logos", 1, new Vector2(0.40f, 0.80f), 1.6f, 0f, new Vector3(1f, 0.2f, 0.1f), 0),
        new("logos", 3, new Vector2(0.2f, 0.62f), 1.0f, -10f, new Vector3(1f, 1f, 1f), 1),
        new("patterns", 0, new Vector2(0.12f, 0.3f), 1.4f, 0f, new Vector3(0.2f, 0.6f, 1f), 1),
        new("other", 1, new Vector2(0.5f, 0.45f), 1.2f, 0f, new Vector3(1f, 0.85f, 0.1f), 0),
        new("emojis", 2, new Vector2(0.78f, 0.2f), 0.9f, 15f, new Vector3(1f, 1f, 1f), 0),
        new("shapes", 2, new Vector2(0.25f, 0.2f), 0.8f, 45f, new Vector3(0.9f, 0.1f, 0.5f), 1),
        new("logos", 0, new Vector2(0.6f, 0.7f), 1.1f, -20f, new Vector3(0.1f, 0.9f, 0.4f), 0),
        new("emojis", 0, new Vector2(0.18f, 0.85f), 0.7f, 0f, new Vector3(1f, 1f, 1f), 1),
        new("patterns", 2, new Vector2(0.45f, 0.15f), 1.0f, 0f, new Vector3(0.95f, 0.95f, 0.95f), 0),
    ];
}
