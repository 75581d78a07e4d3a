using System.Globalization;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.vehicle;

/// <summary>Saves the photo-mode view, without the interface, as a PNG in the pictures folder and says where.</summary>
public sealed class PhotoSaver : Behaviour
{
    public Text? savedText;

    /// <summary>The pictures folder when the system has one, else "photos" in the game's data folder.</summary>
    public string Folder
    {
        get
        {
            string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return !string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)
                ? Path.Combine(pictures, "CityDrift")
                : Path.Combine(Engine.Application.DataDirectory, "photos");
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
        string file = Path.Combine(Folder, "CityDrift_" + now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".png");
        capture.CaptureWorld(file, saved =>
        {
            Debug.Log("Photo saved: " + saved);
            if (savedText is null) return;
            savedText.text = "已保存  " + saved;
            savedText.gameObject.SetActive(true);
        });
    }
}
