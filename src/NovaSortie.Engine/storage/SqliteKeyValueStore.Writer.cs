/*
 * Carries saves from the queue to the file, on a single thread started by the constructor only
 * when there is a connection. Save raises pendingBatches and queues a batch; WriteLoop drains the
 * queue, commits, then lowers the count and wakes Flush. The loop ends once Dispose has completed
 * the queue and what was left in it is written. Other threads use the connection only after Flush
 * or Join, when this one is idle.
 */
using Microsoft.Data.Sqlite;

namespace NovaSortie.Engine.Storage;

// The writer thread: every waiting save folded into one transaction, and the checkpoints.
public sealed partial class SqliteKeyValueStore
{
    private const int CheckpointEveryCommits = 200;

    private readonly List<Batch> committing = [];
    private readonly Dictionary<string, object?> merged = [];

    /// <summary>
    /// A null Value means the key is deleted. With ClearFirst, Writes holds the whole store, not
    /// just changes.
    /// </summary>
    private sealed record Batch(bool ClearFirst, List<(string Key, object? Value)> Writes);

    private void WriteLoop()
    {
        var c = connection!;
        using var upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO kv(k, v) VALUES($k, $v) ON CONFLICT(k) DO UPDATE SET v = excluded.v";
        var upsertKey = upsert.Parameters.Add("$k", SqliteType.Text);
        var upsertValue = upsert.Parameters.Add("$v", SqliteType.Blob);
        using var remove = c.CreateCommand();
        remove.CommandText = "DELETE FROM kv WHERE k = $k";
        var removeKey = remove.Parameters.Add("$k", SqliteType.Text);
        var sinceCheckpoint = 0;

        foreach (var first in queue.GetConsumingEnumerable())
        {
            // Every save waiting goes into this one commit, folded in the order the saves were made,
            // so a commit writes each key once however many saves it carries.
            committing.Clear();
            committing.Add(first);
            while (queue.TryTake(out var more)) committing.Add(more);
            var clearFirst = false;
            merged.Clear();
            foreach (var batch in committing)
            {
                if (batch.ClearFirst)
                {
                    // Earlier writes are dropped because the table is emptied first: a=1, then a
                    // clear with b=2, then a=3 leaves b=2 and a=3.
                    clearFirst = true;
                    merged.Clear();
                }
                foreach (var (key, value) in batch.Writes) merged[key] = value;
            }
            try
            {
                // Leaving the block without Commit rolls everything back, so a failed batch never
                // lands half written.
                using var transaction = c.BeginTransaction();
                upsert.Transaction = transaction;
                remove.Transaction = transaction;
                if (clearFirst) Execute(c, "DELETE FROM kv", transaction);
                foreach (var (key, value) in merged)
                {
                    if (value is null)
                    {
                        removeKey.Value = key;
                        remove.ExecuteNonQuery();
                    }
                    else
                    {
                        upsertKey.Value = key;
                        // Column v has no declared type, so the type bound here decides whether
                        // ReadContents gives back an int or a string.
                        upsertValue.SqliteType = value is int ? SqliteType.Integer : SqliteType.Text;
                        upsertValue.Value = value;
                        upsert.ExecuteNonQuery();
                    }
                }
                transaction.Commit();
                writesFailing = false;
                Interlocked.Increment(ref commits);
                // The count runs on past 200 while saves are waiting, so the checkpoint comes at
                // the first quiet commit.
                if (++sinceCheckpoint >= CheckpointEveryCommits && queue.Count == 0)
                {
                    Execute(c, "PRAGMA wal_checkpoint(PASSIVE)");
                    sinceCheckpoint = 0;
                }
                if (BackupDue && queue.Count == 0) MakeBackup(c);
            }
            catch (Exception e)
            {
                // Reported on the game thread at the next save, which then rewrites the whole store.
                writerFault = e.GetType().Name + ": " + e.Message;
                writesFailing = true;
            }
            finally
            {
                lock (pendingGate)
                {
                    // Runs after a failure too, or Flush would wait forever. Three saves folded
                    // into one commit lower the count by three.
                    pendingBatches -= committing.Count;
                    Monitor.PulseAll(pendingGate);
                }
            }
        }
    }
}
