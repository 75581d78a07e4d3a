/*
 * Checks where photos are saved, how they are named and what the label tells the player. Saver
 * wires a PhotoSaver to a fixed clock and a QueuedCapture. SavePhoto therefore only queues a
 * capture, and the file and the label's final text come when the test calls DrawFrame.
 */
using Game.vehicle;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.vehicle;

public sealed class PhotoSaverTests : IDisposable
{
    readonly TestGame game = new();
    /// <summary>
    /// The random suffix keeps test runs out of each other's folders.
    /// </summary>
    readonly string pictures = Path.Combine(Path.GetTempPath(), "citydrift-pictures-" + Guid.NewGuid().ToString("N"));

    public PhotoSaverTests() => Directory.CreateDirectory(pictures);

    public void Dispose()
    {
        game.Dispose();
        // A folder that is still in use must not fail a test that has already passed.
        try { Directory.Delete(pictures, true); } catch (IOException) { }
    }

    /// <summary>Captures wait for the next drawn frame, as the renderer's do, and write a small file.</summary>
    sealed class QueuedCapture : IScreenCapture
    {
        readonly List<(string path, Action<string>? saved, Action<string>? failed)> queue = new();

        public void CaptureWorld(string path, Action<string>? saved = null, Action<string>? failed = null) => queue.Add((path, saved, failed));

        public void DrawFrame()
        {
            // The callbacks run while the queue is being enumerated, so they must not request
            // another capture: adding to the list here would throw.
            foreach (var (path, saved, failed) in queue)
            {
                // PictureFile.Write returns null on success and the reason as text on failure, so
                // a non-null result goes to the failed callback.
                if (PictureFile.Write(path, p => { File.WriteAllBytes(p, [0x89, 0x50, 0x4E, 0x47]); return true; }) is { } why) failed?.Invoke(why);
                else saved?.Invoke(path);
            }
            queue.Clear();
        }
    }

    (PhotoSaver saver, QueuedCapture capture, Text label) Saver(string root)
    {
        var capture = new QueuedCapture();
        game.Engine.Services.Set<IScreenCapture>(capture);
        // The clock stands still, so all photos of a test get the same time stamp and the file
        // names can be predicted.
        game.Engine.Services.Set<IClock>(new ManualClock(new DateTime(2026, 12, 24, 18, 0, 0)));
        var go = new GameObject(game.Engine, "Photo");
        var saver = go.AddComponent<PhotoSaver>();
        saver.PicturesRoot = root;
        var labelGo = new GameObject(game.Engine, "Saved");
        labelGo.AddComponent<RectTransform>();
        saver.savedText = labelGo.AddComponent<Text>();
        // The label starts hidden, so a test that finds it active knows the saver showed it.
        labelGo.SetActive(false);
        return (saver, capture, saver.savedText);
    }

    [Fact]
    public void FivePhotosInOneSecond_AreFiveFiles()
    {
        var (saver, capture, label) = Saver(pictures);
        // Three photos are requested before any file exists, then two more after the first three
        // are written. Names must therefore differ both from files on disk and from captures still
        // waiting. The fifth photo ends in _5.
        for (int i = 0; i < 3; i++) saver.SavePhoto();
        capture.DrawFrame();
        for (int i = 0; i < 2; i++) saver.SavePhoto();
        capture.DrawFrame();
        var files = Directory.GetFiles(Path.Combine(pictures, "CityDrift"));
        Assert.Equal(5, files.Length);
        Assert.Contains(files, f => f.EndsWith("CityDrift_20261224_180000.png", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith("CityDrift_20261224_180000_5.png", StringComparison.Ordinal));
        Assert.StartsWith("已保存", label.text);
    }

    [Fact]
    public void PicturesNameTakenByAFile_SavesIntoTheDataFolderInstead()
    {
        // A plain file holds the name the saver wants for its folder, so that folder cannot be
        // created. The photo must go to the data folder and the file must keep its content.
        File.WriteAllText(Path.Combine(pictures, "CityDrift"), "someone else's file");
        var (saver, capture, label) = Saver(pictures);
        saver.SavePhoto();
        capture.DrawFrame();
        string expected = Path.Combine(game.DataDir, "photos", "CityDrift_20261224_180000.png");
        Assert.True(File.Exists(expected));
        Assert.Equal("已保存  " + expected, label.text);
        Assert.Equal("someone else's file", File.ReadAllText(Path.Combine(pictures, "CityDrift")));
    }

    [Fact]
    public void PhotoThatCannotBeWritten_SaysSo_InsteadOfSaved()
    {
        // On other systems the early return counts as a pass, not as a skipped test.
        if (!Directory.Exists("/proc")) return; // Linux only: /proc is where no folder can be made, even by root
        var (saver, capture, label) = Saver("/proc");
        saver.SavePhoto();
        capture.DrawFrame();
        Assert.Equal(PhotoSaver.NotSavedText, label.text);
        Assert.True(label.gameObject.activeSelf);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Photo not saved", StringComparison.Ordinal));
    }
}
