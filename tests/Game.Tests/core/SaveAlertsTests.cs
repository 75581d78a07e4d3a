/*
 * Follows SaveAlerts as it turns the state of a preference store into messages, each given once.
 * Next is polled with the store, and it returns null when there is nothing new to say. The first
 * test provokes both kinds of message in turn, a database set aside on opening and then a refused
 * write; the second shows that a working store yields none.
 */
using Game.core;
using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Storage;

namespace Game.Tests.core;

public sealed class SaveAlertsTests
{
    [Fact]
    public void StoreNotice_IsGivenOnce_ThenTheFirstRefusedWriteOnce()
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-alerts-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new DebugLog(false, true);
            // Creates a real database and closes it again, so the next line replaces an existing
            // file that is no longer open.
            using (var first = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = dir }, log)) first.SetInt("Bank", 1);
            File.WriteAllBytes(Path.Combine(dir, "prefs.db"), []); // an empty file in place of the database: set aside
            using var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = dir }, log);
            var alerts = new SaveAlerts();
            Assert.Equal(PreferenceStore.NoticeSetAside, alerts.Next(store));
            Assert.Null(alerts.Next(store));
            store.SetInt("Bank", 2);
            Assert.Null(alerts.Next(store));

            using (var holder = new SqliteConnection($"Data Source={store.DatabasePath};Pooling=False"))
            {
                holder.Open();
                using var hold = holder.CreateCommand();
                // The open transaction holds SQLite's write lock, so the store's own writes are
                // refused until the connection closes. Pooling is off so that closing really
                // releases the file.
                hold.CommandText = "BEGIN IMMEDIATE; UPDATE plain SET value = value;";
                hold.ExecuteNonQuery();
                Assert.False(store.SetInt("Bank", 3));
                Assert.False(store.SetInt("Bank", 4));
            }
            Assert.Equal(SaveAlerts.SavingStopped, alerts.Next(store));
            // Two writes were refused, but they share one message.
            Assert.Null(alerts.Next(store));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void HealthyStore_GivesNoAlert()
    {
        using var g = new TestGame();
        var alerts = new SaveAlerts();
        g.Prefs.SetInt("Bank", 5);
        Assert.Null(alerts.Next(g.Prefs.Store));
        Assert.Null(alerts.Next(g.Prefs.Store));
    }
}
