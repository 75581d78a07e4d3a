/*
 * Checks the garage's reward screens for a player who comes back from a race. Returning writes a
 * save with a car and a pending reward, loads the menu scene and runs five frames. One test reads
 * the result window in each edition; the other goes through the prizes of the three box sizes and
 * the parts the box controller needs for the reveal.
 */
using Content.Wheels;
using Game.core;
using Game.garage;
using Game.progression;
using Platform.Core;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI;

namespace App.Tests.Content;

/// <summary>The authored reward screens of the garage: wired where the garage looks, and every prize has its picture.</summary>
public class RewardScreensTests
{
    /// <summary>
    /// The reward is stored before the scene loads, which is how the garage comes to know of it:
    /// 1500 opens the result window, and 0 leaves it closed. The caller disposes of the engine and
    /// deletes the directory.
    /// </summary>
    static (Engine engine, Menu menu, string dir) Returning(Edition edition, int reward)
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-rewards-" + Guid.NewGuid().ToString("N"));
        var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir, Edition = edition });
        var prefs = engine.Services.Get<PlayerPrefs>();
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        prefs.SetString(SaveKeys.Slot(0), "Kaze");
        prefs.SetInt(SaveKeys.TotalReward, reward);
        engine.SceneManager.LoadImmediately("menu");
        var loop = new GameLoop(engine);
        for (int i = 0; i < 5; i++) loop.RunHeadlessFrame(1f / 60f);
        return (engine, engine.FindObjectOfType<Menu>()!, dir);
    }

    [Theory]
    [InlineData(Edition.Desktop, false)]
    [InlineData(Edition.Phone, true)]
    public void TheResultWindow_ShowsTheCoins_AndOffersTheDoubleUpOnlyWhereAdvertsPlay(Edition edition, bool adverts)
    {
        var (engine, m, dir) = Returning(edition, 1500);
        using var _ = engine;
        try
        {
            var window = m.racing_results!;
            Assert.True(window.activeSelf);
            Assert.Equal("+ 1,500 金币", window.transform.Find("info/reward")!.gameObject.GetComponent<Text>()!.text);
            // Twice the reward: 2 × 1,500. The text is checked in both editions, so Find has to
            // reach it on the desktop too, where its parent button is inactive.
            Assert.Equal("+ 3,000 金币", window.transform.Find("info/yes/double_reward")!.gameObject.GetComponent<Text>()!.text);
            // The double-up and the free cash button both depend on the edition alone here, as the
            // save is the same in the two cases.
            Assert.Equal(adverts, window.transform.Find("info/yes")!.gameObject.activeSelf);
            Assert.Equal(adverts, m.free_cash_button!.activeSelf);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void EveryBoxPrize_HasAPicture_AndTheRevealIsWired()
    {
        var (engine, m, dir) = Returning(Edition.Desktop, 0);
        using var _ = engine;
        try
        {
            Assert.False(m.racing_results!.activeSelf);
            for (int size = 0; size < 3; size++)
            {
                var prizes = m.GetPrizes(size);
                // Strictly more: a size with just as many prizes as attempts fails.
                Assert.True(prizes.Count > MysteryBoxes.Attempts);
                Assert.All(prizes, p => Assert.NotNull(p.prizeSprite));
            }
            // These compare counts, not names: size 0 must have as many wheel prizes as there are
            // rims, and size 2 as many car prizes as the menu has cars.
            Assert.Equal(RimCollection.Names.Length, m.GetPrizes(0).Count(p => p.type == PrizeType.Wheels));
            Assert.Equal(m.cars.Length, m.GetPrizes(2).Count(p => p.type == PrizeType.Car));
            var c = m.boxController!;
            Assert.NotNull(c.boxPanel);
            Assert.NotNull(c.scrollPanel);
            Assert.NotNull(c.showingPrizePanel);
            Assert.NotNull(c.boxAnimator);
            Assert.NotNull(c.flashAnimator);
            // The controller's object starts inactive, so the test gets to it through the menu's
            // reference.
            Assert.False(c.gameObject.activeSelf);
            Assert.NotNull(m.misteryBoxPanel);
            Assert.NotNull(m.boxOfferPopup);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
