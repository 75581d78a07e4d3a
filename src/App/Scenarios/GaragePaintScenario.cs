using System.Numerics;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace App.Scenarios;

/// <summary>
/// The paint panel played in the window: a returning player opens it, picks a blue on the picker by pressing the
/// square, looks at the car in plain paint and then in chameleon paint from two orbit angles, pays for the blue,
/// gold rims and a red neon, looks at them from low down and on two other rim designs, then opens the neon target.
/// Saves a screenshot of each under the data directory's "screenshots" and prints what was saved.
/// </summary>
public sealed class GaragePaintScenario : IScenario
{
    public string Name => "garage-paint";

    public int Run(AppOptions options, TextWriter output)
    {
        if (options.Headless)
        {
            output.WriteLine("error: the garage-paint run draws and takes screenshots; run it without --headless");
            return Launcher.UsageError;
        }
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-paint-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(dataDir, "screenshots");
        using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
        var prefs = engine.Services.Get<PlayerPrefs>();
        string model = options.Car ?? "Tanuki";
        ReturningPlayer.Seed(prefs, model, 50000);

        var input = new ScriptedInput();
        var corners = new Vector3[4];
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

        Vector2 OnSquare(ColorPicker picker, float s, float v)
        {
            UiSystem.Of(engine).Layout(input.ScreenWidth, input.ScreenHeight);
            picker.paletteRect!.GetWorldCorners(corners);
            return new Vector2(corners[0].X + (corners[2].X - corners[0].X) * s, corners[0].Y + (corners[2].Y - corners[0].Y) * v);
        }

        void Orbit(Menu m, float pitch, float yaw)
        {
            if (m.cam?.transform.parent is { } pivot) pivot.eulerAngles = new Vector3(pitch, yaw, 0f);
        }

        string? Step(int frame)
        {
            var m = engine.SceneManager.ActiveSceneName == "menu" ? engine.FindObjectOfType<Menu>() : null;
            if (m?.car is null) return null;
            var picker = m.paint_menu?.GetComponentInChildren<ColorPicker>();
            // The welcome banner covers the panel's top row for three seconds: the rest waits for it to go.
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
                    m.GoPaint();
                    return null;
                case 30:
                    // a deep blue: hue on the slider, then a press and a short drag on the square
                    if (picker?.hueSlider is { } hue) hue.value = 0.6f;
                    if (picker is not null) input.MousePosition = OnSquare(picker, 0.7f, 0.8f);
                    return null;
                case 31: input.SetButton(0, true); return null;
                case 33: if (picker is not null) input.MousePosition = OnSquare(picker, 0.85f, 0.85f); return null;
                case 35: input.SetButton(0, false); return null;
                case 60: return Shot("paint-panel");
                case 61: m.Back(); m.Back(); Orbit(m, 12f, 35f); m.GoCustomization(); m.GoPaint(); return null;
                case 62:
                    // the same blue, now from the first angle, then from the rear three-quarter
                    m.selectedColor = Platform.Math.Color.HSVToRGB(0.6f, 0.85f, 0.85f);
                    m.ResetColor();
                    // the car alone on the screen
                    if (m.myCanvas is not null) m.myCanvas.enabled = false;
                    return null;
                case 80: return Shot("plain-front");
                case 81: Orbit(m, 25f, 200f); return null;
                case 100: return Shot("plain-rear");
                case 101:
                    m.SetPaintType();
                    // swatch 116: a blue-violet whose partner is orange
                    m.c_color = 116;
                    m.ResetColor();
                    Orbit(m, 12f, 35f);
                    notes.Add($"chameleon_type={m.paint_types[m.paint_type]}");
                    return null;
                case 120: return Shot("chameleon-front");
                case 121: Orbit(m, 25f, 200f); return null;
                case 140: return Shot("chameleon-rear");
                case 141:
                    // pays for the blue in plain paint, so the rims below are the only gold on the car
                    m.SetPaintType();
                    m.SaveColor();
                    m.GoPaint();
                    m.SetPaintTarget();
                    m.selectedColor = Platform.Math.Color.HSVToRGB(0.12f, 0.9f, 0.95f);
                    m.ResetColor();
                    m.SaveColor();
                    m.GoPaint();
                    m.SetPaintTarget();
                    m.SetPaintTarget();
                    m.c_color = 8;
                    m.ResetColor();
                    m.SaveColor();
                    Orbit(m, 2f, 80f);
                    m.zoom = 0.7f;
                    string p = m.car.KeyPrefix;
                    notes.Add($"body={prefs.GetVector3(p + SaveKeys.CarSuffix.BodyColor)}");
                    notes.Add($"body_second={prefs.GetVector3(p + SaveKeys.CarSuffix.BodyColorChameleon)}");
                    notes.Add($"rims={prefs.GetVector3(p + SaveKeys.CarSuffix.FrontWheelColor)}");
                    notes.Add($"neon={prefs.GetVector3(p + SaveKeys.CarSuffix.NeonColor)}");
                    notes.Add($"bank={m.bank}");
                    return null;
                case 170: return Shot("rims-neon");
                case 171:
                    // the paint stays on other rim designs
                    m.car.SetFrontWheels(3);
                    m.car.SetRearWheels(7);
                    Orbit(m, 18f, 300f);
                    m.zoom = 0.85f;
                    return null;
                case 190: return Shot("rims-neon-other-designs");
                case 191:
                    // the neon target: the picker gives way to the swatch strip, which starts on the saved swatch
                    if (m.myCanvas is not null) m.myCanvas.enabled = true;
                    m.GoCustomization();
                    m.GoPaint();
                    m.SetPaintTarget();
                    m.SetPaintTarget();
                    m.c_color = 60;
                    m.ResetColor();
                    Orbit(m, 8f, 20f);
                    m.zoom = 1f;
                    return null;
                case 230: return Shot("paint-panel-neon");
                case 231: m.Back(); return null;
                case 240: hostRef!.QuitRequested = true; return null;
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
}
