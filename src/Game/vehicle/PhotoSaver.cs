using System.Globalization;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.vehicle;

/// <summary>Saves the photo-mode view, without the interface, as a PNG in the pictures folder and says where.</summary>
public sealed class PhotoSaver : Behaviour
{
    public const string NotSavedText = "照片未能保存";

    public Text? savedText;

    /// <summary>The system's pictures folder; set by tests. Null or empty uses the system's.</summary>
    public string? PicturesRoot;

    readonly HashSet<string> pending = new(StringComparer.Ordinal);

    /// <summary>
    /// "CityDrift" in the pictures folder when the system has one and that name is free for a folder, else "photos"
    /// in the game's data folder.
    /// </summary>
    public string Folder
    {
        get
        {
            string pictures = string.IsNullOrEmpty(PicturesRoot) ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) : PicturesRoot;
            string fallback = Path.Combine(Engine.Application.DataDirectory, "photos");
            if (string.IsNullOrEmpty(pictures) || !Directory.Exists(pictures)) return fallback;
            string ours = Path.Combine(pictures, "CityDrift");
            return File.Exists(ours) ? fallback : ours;
        }
    }

    public void SavePhoto()
    {
        var capture = Engine.Services.Find<IScreenCapture>();
        if (capture is null)
        {
            Debug.Log("Photos need the game window; none was saved.");
            return;
        }
        var now = (Engine.Services.Find<IClock>() ?? new SystemClock()).Now;
        string file = FreeName(Folder, "CityDrift_" + now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture));
        pending.Add(file);
        capture.CaptureWorld(file, saved =>
        {
            pending.Remove(file);
            Debug.Log("Photo saved: " + saved);
            Say("已保存  " + saved);
        }, why =>
        {
            pending.Remove(file);
            Debug.Log("Photo not saved: " + why);
            Say(NotSavedText);
        });
    }

    /// <summary>The stamp's name, or the first "_2", "_3" … after it that neither a file nor a queued photo holds.</summary>
    string FreeName(string folder, string stem)
    {
        string name = Path.GetFullPath(Path.Combine(folder, stem + ".png"));
        for (int n = 2; File.Exists(name) || pending.Contains(name); n++)
            name = Path.GetFullPath(Path.Combine(folder, $"{stem}_{n.ToString(CultureInfo.InvariantCulture)}.png"));
        return name;
    }

    void Say(string text)
    {
        if (savedText is null) return;
        savedText.text = text;
        savedText.gameObject.SetActive(true);
    }
}
