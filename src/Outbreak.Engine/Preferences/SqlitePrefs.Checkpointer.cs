using Microsoft.Data.Sqlite;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Preferences;

public sealed partial class SqlitePrefs
{
    /// <summary>
    /// Copies the WAL back into the database on a worker thread. A checkpoint syncs the disk twice, which
    /// would otherwise stall whichever set happens to fill the WAL, on the main thread, for milliseconds.
    /// SQLite's own automatic checkpoint stays on behind it, far later, in case this one keeps failing.
    /// </summary>
    private sealed class Checkpointer(string path) : IDisposable
    {
        /// <summary>Commits between checkpoints: a WAL of about two megabytes at most.</summary>
        public const int DefaultCommits = 500;

        /// <summary>Commits between checkpoints (tests lower it to go round the WAL often).</summary>
        public int Commits { get; set; } = DefaultCommits;

        /// <summary>Pages after which SQLite checkpoints by itself during a commit.</summary>
        public const int FallbackPages = 10_000;

        private readonly object sync = new();
        private SqliteConnection? connection;
        private int commits;
        private bool running;
        private bool disposed;
        private string? lastError;

        /// <summary>Counts a commit (main thread); every so many, a checkpoint starts unless one runs.</summary>
        public void Committed()
        {
            if (++commits < Commits) return;
            lock (sync)
            {
                if (running || disposed) return;
                running = true;
            }
            commits = 0;
            // In the committing flow, so a failure reaches the log of the run (or test) whose store it is.
            ThreadPool.QueueUserWorkItem(static c => c.Run(), this, preferLocal: false);
        }

        private void Run()
        {
            try
            {
                if (connection == null)
                {
                    // A short retry on a busy file: quitting waits for a running checkpoint.
                    var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 };
                    connection = new SqliteConnection(builder.ToString());
                    connection.Open();
                }
                using var command = connection.CreateCommand();
                // PASSIVE never waits for the game's own writes and never makes them wait.
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                command.ExecuteNonQuery();
                lastError = null;
            }
            catch (SqliteException e)
            {
                if (lastError != e.Message) Log.Error($"prefs: cannot checkpoint {path}: {e.Message}");
                lastError = e.Message;
                connection?.Dispose();
                connection = null;
            }
            finally
            {
                lock (sync)
                {
                    running = false;
                    Monitor.PulseAll(sync);
                }
            }
        }

        /// <summary>Returns once no checkpoint is running; none starts again before the next commit.</summary>
        public void WaitIdle()
        {
            lock (sync)
                while (running) Monitor.Wait(sync);
        }

        public void Dispose()
        {
            lock (sync)
            {
                disposed = true;
                while (running) Monitor.Wait(sync);
            }
            connection?.Dispose();
            connection = null;
        }
    }
}
