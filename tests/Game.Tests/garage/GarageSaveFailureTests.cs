/*
 * Checks that a shop purchase whose save fails leaves the bank, the owned cars and the stored
 * preferences as they were, and keeps the shop open.
 */
using Game.core;
using Game.garage;
using Microsoft.Data.Sqlite;

namespace Game.Tests.garage;

public sealed class GarageSaveFailureTests
{
    [Fact]
    public void PurchaseThatCannotBeSaved_IsNotConfirmed_AndSpendsNothing()
    {
        using var g = new GarageHarness();
        g.Own("Hatch");
        g.Game.Prefs.SetInt(SaveKeys.Bank, 60000);
        var m = g.Start();
        m.GoNewCars(0);
        string db = g.Game.Prefs.Store.DatabasePath;

        using (var holder = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            holder.Open();
            using (var hold = holder.CreateCommand())
            {
                // BEGIN IMMEDIATE takes SQLite's write lock, and the open transaction keeps it, so
                // SelectCar cannot write to the same database. Disposing the connection rolls the
                // transaction back before the final reads.
                hold.CommandText = "BEGIN IMMEDIATE; UPDATE plain SET value = value;";
                hold.ExecuteNonQuery();
            }
            m.SelectCar();

            Assert.Equal(60000, m.bank);
            Assert.Equal(1, m.my_cars);
            Assert.Equal(Menu.PurchaseNotSavedHint, g.Label("HintText").text);
            Assert.True(m.new_car_mode, "the shop stays open on the car that was not bought");
        }
        Assert.Equal(60000, g.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal("", g.Game.Prefs.GetString(SaveKeys.Slot(1)));
        Assert.Equal(0, g.Game.Prefs.GetInt(SaveKeys.Car));
    }
}
