/*
 * Checks what depends on the edition the game runs as: the answers of SteamHelper and the quality
 * level chosen on a first run. It also covers a saved level, a level out of range and the shadow
 * distance. The quality tests share AddQuality and then run a frame, in which the component picks
 * and applies its level; results are read from the preferences, from RenderSettings and from the
 * post-processing volume.
 */
using Game.core;
using Platform.Core;
using Platform.Rendering;

namespace Game.Tests.core;

public class PlatformAndQualityTests
{
    [Theory]
    [InlineData(Edition.Phone, true, false)]    // Android: no advert-free economy, not a computer
    [InlineData(Edition.Desktop, false, true)]  // Linux player: adverts supported, a computer
    public void SteamHelper_AnswersByPlatform(Edition edition, bool notSupportedAds, bool computer)
    {
        using var game = new TestGame(edition);
        var helper = new GameObject(game.Engine, "steam").AddComponent<SteamHelper>();
        Assert.Equal(notSupportedAds, helper.CheckIfNotSupportedADS_Platform());
        Assert.Equal(computer, helper.CheckIfComputer());
        Assert.Equal(edition == Edition.Desktop, helper.isPC);
        Assert.False(helper.testBuild);
    }

    /// <summary>
    /// No frame runs in here, so the caller decides what the preferences hold before the component
    /// starts. The profiles are named L0 to L3, which lets a test read the applied level from the
    /// profile's name.
    /// </summary>
    static Quatilty_Settings AddQuality(TestGame game)
    {
        var go = new GameObject(game.Engine, "settings");
        go.AddComponent<PostProcessVolume>();
        var q = go.AddComponent<Quatilty_Settings>();
        q.profiles = Enumerable.Range(0, 4).Select(i => new PostProcessProfile { name = "L" + i, Bloom = i * 0.1f }).ToList();
        return q;
    }

    [Theory]
    [InlineData(Edition.Phone, 1, 0.7f)]
    [InlineData(Edition.Desktop, 2, 0.9f)]
    public void FirstRun_PicksTheLevelByPlatform(Edition edition, int level, float scale)
    {
        using var game = new TestGame(edition);
        var q = AddQuality(game);
        game.Frames(1);
        Assert.Equal(level, game.Prefs.GetInt(SaveKeys.QualitySettings));
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.NewQualitySettings));
        Assert.Equal(level, q.quality_index);
        Assert.Equal(scale, game.Engine.Services.Get<RenderSettings>().RenderScale);
        // The volume is never assigned by the test; the component has to find the one on its own
        // object.
        Assert.Equal("L" + level, q.volume!.profile!.name);
    }

    [Fact]
    public void SavedChoice_IsNotOverriddenByTheDefault()
    {
        using var game = new TestGame(Edition.Desktop);
        game.Prefs.SetInt(SaveKeys.QualitySettings, 0);
        // Marks the level as already chosen. With this key at 1, a stored 0 counts as a choice and
        // the desktop default of 2 stays out.
        game.Prefs.SetInt(SaveKeys.NewQualitySettings, 1);
        AddQuality(game);
        game.Frames(1);
        Assert.Equal(0, game.Prefs.GetInt(SaveKeys.QualitySettings));
        Assert.Equal(0.6f, game.Engine.Services.Get<RenderSettings>().RenderScale);
    }

    [Fact]
    public void OutOfRangeLevel_ChangesNothing_AndSaysSo()
    {
        using var game = new TestGame();
        var q = AddQuality(game);
        game.Frames(1);
        // Four profiles allow 0 to 3. The scale must remain the 0.9 that the first frame set, and
        // the log must name the refused level.
        q.quality_index = 7;
        q.SetSettings();
        Assert.Equal(0.9f, game.Engine.Services.Get<RenderSettings>().RenderScale);
        Assert.Contains(game.Log.Lines, l => l.Contains("Quality level 7"));
    }

    [Fact]
    public void ShadowDistance_SetsTheEnginesDistanceWhenCreated()
    {
        using var game = new TestGame();
        new GameObject(game.Engine, "shadows").AddComponent<ShadowDistance>();
        // No frame has run, so the distance must be set while the component is being added.
        Assert.Equal(2000f, game.Engine.Services.Get<RenderSettings>().ShadowDistance);
    }
}
