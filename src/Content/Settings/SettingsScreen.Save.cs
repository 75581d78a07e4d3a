/*
 * Connects the save buttons to SaveTransfer and reports the result in two lines of text.
 * ExportSave writes a time-stamped file and puts its path into the field, where ImportSave picks
 * it up unless the player enters another. A successful import replaces the stored preferences, so
 * the running settings are applied again and the scene is reloaded; a refused one only shows the
 * reason.
 */
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Content.Settings;

// Export and import of the saved data from the settings screen: export writes a file under the data folder's
// "saves"; import reads the file named in the field (the last export by default).
public sealed partial class SettingsScreen
{
    InputField? savePath;
    Text? saveStatus, saveDetail;

    /// <summary>
    /// y is the top of the block, which reaches 216 below it: buttons 64 high, the field at y - 76,
    /// the status at y - 140 and the detail, 40 high, at y - 176.
    /// </summary>
    void BuildSaveRow(Transform panel, UiTheme theme, float y, Vector2 size)
    {
        UiFactory.Button(panel, "导出存档  EXPORT SAVE", ExportSave, new Vector2(440f, 64f), theme: theme)
            .gameObject.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(48f, y), new Vector2(440f, 64f));
        UiFactory.Button(panel, "导入存档  IMPORT SAVE", ImportSave, new Vector2(440f, 64f), theme: theme)
            .gameObject.GetComponent<RectTransform>()!.Place(TopRight, new Vector2(-48f, y), new Vector2(440f, 64f));
        savePath = UiFactory.InputField(panel, "saves/….citydrift-save", new Vector2(size.X - 96f, 56f), theme);
        RectTransform.Of(savePath.gameObject).Place(TopLeft, new Vector2(48f, y - 76f), new Vector2(size.X - 96f, 56f));
        savePath.gameObject.name = "Save File";
        saveStatus = UiFactory.Label(panel, "", theme.SmallSize, TextAnchor.MiddleLeft, theme.Accent, new Vector2(size.X - 96f, 36f), theme);
        saveStatus.rectTransform.Place(TopLeft, new Vector2(48f, y - 140f), new Vector2(size.X - 96f, 36f));
        // The file's path and the reader's reason are shown as they are.
        saveDetail = UiFactory.Label(panel, "", theme.SmallSize - 4, TextAnchor.UpperLeft, theme.TextMuted, new Vector2(size.X - 96f, 40f), theme);
        saveDetail.rectTransform.Place(TopLeft, new Vector2(48f, y - 176f), new Vector2(size.X - 96f, 40f));
        saveDetail.translate = false;
        saveDetail.supportRichText = false;
    }

    /// <summary>
    /// Need not exist beforehand: SaveTransfer.Export creates the directory it writes to.
    /// </summary>
    string SavesFolder => Path.Combine(Engine.Application.DataDirectory, "saves");

    /// <summary>
    /// The name is exact to the second, so a second export within the same second replaces the
    /// first.
    /// </summary>
    void ExportSave()
    {
        if (Engine.Services.Find<PreferenceStore>() is not { } store) return;
        string file = Path.Combine(SavesFolder, "save-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + SaveTransfer.Extension);
        try
        {
            SaveTransfer.Export(store, file);
            Show("存档已导出  SAVE EXPORTED", file);
            // Reached only when the export succeeded; after a failure the field keeps its previous
            // path.
            savePath?.SetTextWithoutNotify(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Show("存档未能导出  THE SAVE WAS NOT EXPORTED", e.Message);
        }
    }

    void ImportSave()
    {
        if (Engine.Services.Find<PreferenceStore>() is not { } store) return;
        string path = savePath?.text.Trim() ?? "";
        if (path.Length == 0) { Show("请先填写存档文件  NAME A SAVE FILE FIRST", ""); return; }
        // Import does its own checking and backup, and reports refusals through the outcome, so no
        // file errors are caught here.
        var outcome = SaveTransfer.Import(store, path, Path.Combine(Engine.Application.DataDirectory, "backups"), DateTime.Now);
        if (!outcome.Applied) { Show("存档未导入  THE SAVE WAS NOT IMPORTED", outcome.Message); return; }
        // Settings of this machine come with the save; the garage reads the imported state afresh.
        Engine.Services.Remove<Game.core.ControlBindings>();
        // The language and the audio system still hold the values from before the import. Both are
        // set from the new preferences before the scene is loaded again.
        Strings.GameLanguage.Apply(Engine, Strings.GameLanguage.Saved(Engine));
        GameSettings.Apply(Engine);
        Engine.SceneManager.LoadScene(Engine.SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Sets both lines together, so a detail from an earlier action cannot remain under a new
    /// status; pass an empty detail to clear it.
    /// </summary>
    void Show(string status, string detail)
    {
        if (saveStatus is not null) saveStatus.text = status;
        if (saveDetail is not null) saveDetail.text = detail;
    }
}
