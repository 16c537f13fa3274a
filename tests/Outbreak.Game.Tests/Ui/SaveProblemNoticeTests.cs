/*
 * Runs the game's own scenes headless on a data folder whose save file is either locked or
 * unreadable, and checks that the menu popup reports it once. Each test spoils the file before the
 * session starts, since the notice depends on what the session finds there. Loading the menu a
 * second time in the same session shows that the notice does not return. The temporary folder is
 * deleted even when an assertion fails.
 */
using Microsoft.Data.Sqlite;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Preferences;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Tests.Ui;

public class SaveProblemNoticeTests
{
    [Fact]
    public void A_save_file_held_by_another_program_is_told_once_in_the_menu_popup_and_ok_closes_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "outbreak-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Leaves a valid save with a known amount, and closes it before the other connection
            // asks for its lock.
            using (var first = SqlitePrefs.Open(dir)) first.SetInt("dollars", 4242);
            // Without pooling, disposing the connection really closes the file, so the folder can
            // be deleted afterwards.
            using var holder = new SqliteConnection($"Data Source={Path.Combine(dir, SqlitePrefs.FileName)};Pooling=False");
            holder.Open();
            using (var lockIt = holder.CreateCommand())
            {
                // BEGIN EXCLUSIVE takes the lock at once, and the transaction is left open so that
                // the lock lasts as long as the connection.
                lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
                lockIt.ExecuteNonQuery();
            }

            // Declared after the lock holder and so disposed before it: the file stays locked for
            // the session's whole life.
            using var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { DataDir = dir });
            session.Load(GameScenes.Menu);
            session.RunFor(2f);

            var popup = UIManager.Instance!.Popup!;
            Assert.True(popup.Transform.LocalScale.X > 0.99f, "the notice is open");
            Assert.Equal("Message", popup.title?.Text);
            Assert.Equal("Progress cannot be saved: another program is using the save file.", popup.description?.Text);
            Assert.Equal("OK", popup.button1Text?.Text);
            // The amount stored before the lock still reaches the menu.
            Assert.Equal("4242", session.TextOf("txt_UserCashInHand"));

            session.Click("Button1");
            session.RunFor(1f);
            Assert.True(UIManager.Instance!.Popup!.Transform.LocalScale.X < 0.01f, "OK closes it");

            session.Load(GameScenes.Menu);
            session.RunFor(2f);
            // The instance is fetched again because the menu has been loaded anew since the popup
            // variable was set.
            Assert.True(UIManager.Instance!.Popup!.Transform.LocalScale.X < 0.01f, "told once per run");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_save_replaced_by_a_fresh_one_is_told_once_naming_the_kept_copy()
    {
        var dir = Path.Combine(Path.GetTempPath(), "outbreak-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Plain text lacks the header every SQLite file starts with, so it cannot be opened as
            // a database.
            File.WriteAllText(Path.Combine(dir, SqlitePrefs.FileName), "this is not a database, it only looks like one to the file name");

            using var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { DataDir = dir });
            session.Load(GameScenes.Menu);
            session.RunFor(2f);

            var popup = UIManager.Instance!.Popup!;
            Assert.True(popup.Transform.LocalScale.X > 0.99f, "the notice is open");
            // Single demands exactly one kept copy and returns its path; the name has a varying
            // ending, so the expected message is built from it.
            var kept = Path.GetFileName(Assert.Single(Directory.GetFiles(dir, SqlitePrefs.FileName + ".damaged-*")));
            Assert.Equal($"Your saved progress could not be read, so the game started fresh; the old file is kept as {kept}.", popup.description?.Text);

            session.Click("Button1");
            session.RunFor(1f);
            session.Load(GameScenes.Menu);
            session.RunFor(2f);
            Assert.True(UIManager.Instance!.Popup!.Transform.LocalScale.X < 0.01f, "told once per run");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
