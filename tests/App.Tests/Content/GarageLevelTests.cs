/*
 * Checks that the garage's level label and experience bar follow the saved record. Each case
 * writes level and experience, loads the menu scene, runs five frames and reads both widgets.
 */
using Game.core;
using Game.garage;
using Platform.Hosting;
using Platform.Storage;

namespace App.Tests.Content;

public class GarageLevelTests
{
    [Theory]
    [InlineData(1, 0, 0f)]
    [InlineData(3, 350, 0.25f)]   // level 3 is filled by 1,400
    [InlineData(2, 990, 0.9f)]    // level 2 by 1,100
    public void ExperienceBar_ShowsTheSavedLevelRecord(int level, int exp, float fraction)
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-garage-level-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir });
            var prefs = engine.Services.Get<PlayerPrefs>();
            // Both values are stored before the scene loads, so the garage finds them when it
            // starts.
            prefs.SetInt(SaveKeys.PlayerLevel, level);
            prefs.SetInt(SaveKeys.PlayerExp, exp);
            engine.SceneManager.LoadImmediately("menu");
            var loop = new GameLoop(engine);
            for (int i = 0; i < 5; i++) loop.RunHeadlessFrame(1f / 60f);
            var menu = engine.FindObjectOfType<Menu>()!;
            Assert.Equal(level + " 等级", menu.level_text!.text);
            // Compared to three decimals: 350 of 1,400 must give 0.25, and 990 of 1,100 must give
            // 0.9.
            Assert.Equal(fraction, menu.exp_bar!.value, 3);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
