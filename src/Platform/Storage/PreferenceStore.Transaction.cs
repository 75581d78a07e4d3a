using Microsoft.Data.Sqlite;

namespace Platform.Storage;

public sealed partial class PreferenceStore
{
    int transactionDepth;
    bool transactionFailed;

    /// <summary>
    /// Runs <paramref name="body"/> with every set and delete it makes inside one database transaction: after a
    /// crash or kill the store holds either all of them or none. Inside, sets are not on disk until the body returns.
    /// A call inside another joins the outer transaction. Returns false, having rolled everything back and logged
    /// one line, when a write was refused or the commit failed; an exception from the body rolls back and is rethrown.
    /// Other threads using this store wait until the body has finished.
    /// </summary>
    public bool RunInTransaction(Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        lock (gate)
        {
            ThrowIfDisposed();
            if (transactionDepth > 0)
            {
                transactionDepth++;
                try { body(); }
                finally { transactionDepth--; }
                return !transactionFailed;
            }
            try
            {
                // IMMEDIATE takes the write lock now, so another copy of the game cannot slip in between our reads and writes.
                Execute("BEGIN IMMEDIATE");
            }
            catch (SqliteException e)
            {
                log.Log($"Preference store: could not start a transaction ({e.Message})");
                return false;
            }
            transactionDepth = 1;
            transactionFailed = false;
            bool committed = false;
            try
            {
                body();
                if (!transactionFailed)
                {
                    Execute("COMMIT");
                    committed = true;
                }
                else log.Log("Preference store: a write inside a transaction failed; rolled the whole transaction back");
            }
            catch (SqliteException e)
            {
                log.Log($"Preference store: could not commit a transaction ({e.Message}); rolled it back");
            }
            finally
            {
                transactionDepth = 0;
                if (!committed) RollBackQuietly();
                transactionFailed = false;
            }
            return committed;
        }
    }

    /// <summary>Marks the open transaction, if any, as failed so it is rolled back rather than committed half done.</summary>
    void NoteFailedWrite()
    {
        if (transactionDepth > 0) transactionFailed = true;
    }

    void RollBackQuietly()
    {
        try { Execute("ROLLBACK"); }
        catch (SqliteException) { } // SQLite may have rolled back by itself already
        reportedUnreadable.Clear();
    }
}
