using Platform.Core;

namespace Platform.Storage;

/// <summary>Where and how a <see cref="PreferenceStore"/> keeps its data.</summary>
public sealed record PreferenceStoreOptions
{
    /// <summary>Folder of the database (created when missing). The host passes the application's data directory.</summary>
    public required string DataDirectory { get; init; }

    public string DatabaseFileName { get; init; } = "prefs.db";

    /// <summary>The file holding the 256-bit value key; by default "prefs.key" in <see cref="DataDirectory"/>.</summary>
    public string? KeyFilePath { get; init; }

    public StoreSync Synchronous { get; init; } = StoreSync.Normal;

    /// <summary>How long opening waits for another running copy of the game to release the database.</summary>
    public TimeSpan BusyTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long one write waits for a lock held by another program. It runs on the game's frame, so by default it
    /// does not wait at all: a refused single value is held and written later, a refused transaction fails. (The
    /// game holds a single-instance lock, so only a foreign program can hold the lock.)
    /// </summary>
    public TimeSpan WriteTimeout { get; init; } = TimeSpan.Zero;

    /// <summary>After a write found the database busy, writes fail at once for this long rather than each waiting.</summary>
    public TimeSpan BusyBackOff { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Stamps the names of files moved aside.</summary>
    public IClock Clock { get; init; } = new SystemClock();

    public string DatabasePath => Path.Combine(DataDirectory, DatabaseFileName);
    public string ResolvedKeyFilePath => KeyFilePath ?? Path.Combine(DataDirectory, "prefs.key");
}
