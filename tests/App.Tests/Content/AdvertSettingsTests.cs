/*
 * Checks that AdvertKeys.Load reads the settings file found at AdvertSetup.KeysPath and that For
 * picks a key by platform flag, with an empty string when neither flag is set or the file is
 * missing or unreadable as JSON.
 */
using Content.Adverts;
using Platform.Adverts;

namespace App.Tests.Content;

public class AdvertSettingsTests
{
    [Fact]
    public void TheApplicationKeys_AreReadFromTheShippedSettingsFile()
    {
        Assert.True(File.Exists(AdvertSetup.KeysPath), "the settings file travels with the build: " + AdvertSetup.KeysPath);
        var keys = AdvertKeys.Load(AdvertSetup.KeysPath);
        Assert.Equal("d9e1f0a4", keys.For(iPhone: true, android: false));
        Assert.Equal("a7c0b2e6", keys.For(iPhone: false, android: true));
        Assert.Equal("", keys.For(iPhone: false, android: false));
    }

    [Fact]
    public void AMissingOrBrokenSettingsFile_GivesEmptyKeys()
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // none.json is not written, so this load meets a missing file; bad.json below exists
            // but does not parse.
            Assert.Equal("", AdvertKeys.Load(Path.Combine(dir, "none.json")).Android);
            File.WriteAllText(Path.Combine(dir, "bad.json"), "{ not json");
            Assert.Equal("", AdvertKeys.Load(Path.Combine(dir, "bad.json")).iPhone);
        }
        finally { Directory.Delete(dir, true); }
    }
}
