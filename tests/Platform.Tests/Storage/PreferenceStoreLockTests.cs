using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>Another program holding the database's write lock: no write waits for it, none is confirmed unsaved.</summary>
public sealed class PreferenceStoreLockTests : IDisposable
{
    readonly TempDataDir dir = new();
    readonly DebugLog log = new(echoToConsole: false, capture: true);

    PreferenceStore Open() => new(new PreferenceStoreOptions { DataDirectory = dir.Path, BusyBackOff = TimeSpan.FromMilliseconds(50) }, log);
    string Db => dir.File("prefs.db");

    public void Dispose() => dir.Dispose();

    SqliteConnection HoldWriteLock()
    {
        var holder = new SqliteConnection($"Data Source={Db};Pooling=False");
        holder.Open();
        using var cmd = holder.CreateCommand();
        cmd.CommandText = "BEGIN IMMEDIATE; UPDATE plain SET value = value;";
        cmd.ExecuteNonQuery();
        return holder;
    }

    [Fact]
    public void WhileLocked_WritesCostTheFrameNothing_AreHeld_AndLandOnceTheLockIsGone()
    {
        using (var store = Open())
        {
            store.SetInt("Bank", 25000);
            using (var holder = HoldWriteLock())
            {
                // The first refusal pays for compiling its own path; the frames after it are what is measured.
                Assert.False(store.SetFloat("car_x", -1f));
                var watch = Stopwatch.StartNew();
                long worst = 0;
                // Five seconds of a 50 fps game writing its position every frame and a few values now and then.
                for (int frame = 0; frame < 250; frame++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    store.SetFloat("car_x", frame);
                    if (frame % 50 == 0) store.SetInt("Bank", 25000 + frame);
                    store.RetryHeld();
                    worst = System.Math.Max(worst, Stopwatch.GetTimestamp() - t0);
                }
                // A write that waited for the lock took a quarter second; a loaded machine may pause a frame for tens of ms.
                var slowest = TimeSpan.FromTicks(worst * TimeSpan.TicksPerSecond / Stopwatch.Frequency);
                Assert.True(slowest < TimeSpan.FromMilliseconds(200), $"slowest frame's saving took {slowest}");
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"250 frames of saving took {watch.Elapsed}");
                Assert.True(store.FailedWrites > 0);
                Assert.Equal(2, store.HeldWrites);
                Assert.Equal(25200, store.GetInt("Bank"));
                Assert.Equal(249f, store.GetFloat("car_x"));

                // A purchase is never held: it fails whole and the game does not confirm it.
                Assert.False(store.WriteTogether(() =>
                {
                    store.SetInt("Bank", 5000);
                    store.SetString("CAR_1", "R34");
                }));
            }
            Thread.Sleep(80);
            Assert.True(store.RetryHeld());
            Assert.Equal(0, store.HeldWrites);
        }
        using (var again = Open())
        {
            Assert.Equal(25200, again.GetInt("Bank"));
            Assert.Equal(249f, again.GetFloat("car_x"));
            Assert.False(again.HasKey("CAR_1"));
        }
    }

    [Fact]
    public void HeldValues_GoInTheNextPurchase_AllOrNothing()
    {
        using (var store = Open())
        {
            store.SetInt("Bank", 25000);
            using (HoldWriteLock())
            {
                Assert.False(store.SetInt("Prize", 1));
                Assert.False(store.DeleteKey("OldCar"));
            }
            Thread.Sleep(80);
            Assert.True(store.WriteTogether(() =>
            {
                store.SetInt("Bank", store.GetInt("Bank") - 20000);
                store.SetString("CAR_1", "R34");
            }));
            Assert.Equal(0, store.HeldWrites);
        }
        using (var again = Open())
        {
            Assert.Equal(5000, again.GetInt("Bank"));
            Assert.Equal("R34", again.GetString("CAR_1"));
            Assert.Equal(1, again.GetInt("Prize"));
        }
    }
}
