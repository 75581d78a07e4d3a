/*
 * Checks the store's grouped writes: when they become visible, what an exception undoes, and how
 * nested groups combine. Each test keeps one store open and uses a second one on the same folder
 * to see what has really been committed. The folder and the log belong to a single test case.
 */
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreTransactionTests : IDisposable
{
    readonly TempDataDir dir = new();
    readonly DebugLog log = new(echoToConsole: false, capture: true);

    public void Dispose() => dir.Dispose();

    PreferenceStore Open() => new(new PreferenceStoreOptions { DataDirectory = dir.Path }, log);

    [Fact]
    public void WritesInsideATransaction_AreUnseenByAnotherCopyUntilItCommits_ThenAllAppear()
    {
        using var store = Open();
        // Stays open throughout, so it must notice the commit without being reopened.
        using var other = Open();
        store.SetInt("A", 1);
        bool committed = store.WriteTogether(() =>
        {
            store.SetInt("A", 2);
            store.SetString("B", "two");
            // This key was never written; deleting it must not make the group fail.
            store.DeleteKey("C");
            // another copy of the game reads the last committed state meanwhile
            Assert.Equal(1, other.GetInt("A"));
            Assert.False(other.HasKey("B"));
            // while this copy reads its own writes
            Assert.Equal(2, store.GetInt("A"));
        });
        Assert.True(committed);
        Assert.Equal(2, other.GetInt("A"));
        Assert.Equal("two", other.GetString("B"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AnExceptionInTheBody_RollsEveryWriteBack_IsRethrown_AndTheStoreGoesOn()
    {
        using var store = Open();
        store.SetInt("Kept", 7);
        // Assert.Throws accepts the exact type only, so an exception wrapped by the store would
        // fail here.
        var e = Assert.Throws<InvalidOperationException>(() => store.WriteTogether(() =>
        {
            store.SetInt("Kept", 8);
            store.SetInt("New", 1);
            throw new InvalidOperationException("half way");
        }));
        Assert.Equal("half way", e.Message);
        Assert.Equal(7, store.GetInt("Kept"));
        Assert.False(store.HasKey("New"));
        // A write after the rollback must commit by itself. If the failed transaction were still
        // open, the second store could not see this value.
        store.SetInt("After", 3);
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("After"));
        Assert.Equal(7, reopened.GetInt("Kept"));
    }

    [Fact]
    public void ANestedTransaction_JoinsTheOuterOne_SoAFailureLaterUndoesItToo()
    {
        using var store = Open();
        Assert.Throws<TimeoutException>(() => store.WriteTogether(() =>
        {
            // The inner call reports success although nothing is final yet: the exception on the
            // next line takes its write away as well.
            Assert.True(store.WriteTogether(() => store.SetInt("Inner", 1)));
            throw new TimeoutException();
        }));
        Assert.False(store.HasKey("Inner"));
        // Here both levels finish, and 2 instead of 1 tells this write from the one undone above.
        Assert.True(store.WriteTogether(() => store.WriteTogether(() => store.SetInt("Inner", 2))));
        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("Inner"));
    }
}
