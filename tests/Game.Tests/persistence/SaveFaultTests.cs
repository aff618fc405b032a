/*
 * Puts the save location into one broken state per case and runs start-up and saving against it.
 * Arrange builds the state and returns the path that the error has to mention. Snapshot lists the
 * folder's contents before the game runs and again after FileFaults.Undo, and the two lists are
 * compared. The log capture starts only after Arrange, since Arrange may itself save through
 * Rally_SaveLoad.
 */
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.persistence;

/// <summary>File-system trouble at start-up and on saving: one clear error, the game goes on, nothing is lost.</summary>
public class SaveFaultTests
{
    /// <summary>
    /// The first string selects a case in Arrange and must match it exactly, or Arrange throws. The
    /// second is searched for in the logged message without regard to case.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // fault, words of the cause the error must give
        { "read-only folder, new game", "permission denied" },
        { "read-only folder, saved game", "permission denied" },
        { "read-only folder, tampered file", "permission denied" },
        { "read-only folder, damaged file", "permission denied" },
        { "save unreadable (mode 000)", "permission denied" },
        { "save immutable", "permission denied" },
        { "tampered save immutable", "permission denied" },
        { "save is a folder", "is a folder" },
        { "save is a dangling link", "symbolic link" },
        { "save is a named pipe", "named pipe" },
        { "damaged-copy names taken by folders, folder read-only", "permission denied" },
        { "data folder is a file", "exists" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TroubleIsOneErrorAndOneNoticeAndTheGameGoesOnWithNothingLost(string fault, string cause)
    {
        using var folder = new TempSaveFolder();
        var named = Arrange(folder, fault);
        // Taken after Arrange, so the files, folders and links that make up the fault count as
        // things that must survive.
        var before = Snapshot(folder.Path);
        using var log = Log.Capture();

        // The start-up step, then the saves the menus make after each change.
        GameInitialization.InitializeGame();
        SaveData.Instance.Gems = 250;
        Rally_SaveLoad.SaveProgress();
        Rally_SaveLoad.SaveProgress();

        // Start-up and both saves may run into the same fault, yet Assert.Single allows one error
        // and one notice in total, so repeated failures have to stay silent.
        var error = Assert.Single(log.At(LogLevel.Error)).Message;
        Assert.Contains(named, error);
        Assert.Contains(cause, error, StringComparison.OrdinalIgnoreCase);
        Assert.StartsWith(Rally_SaveLoad.CannotSaveNotice, Assert.Single(Notices.All));
        Assert.NotNull(Rally_SaveLoad.SaveProblem);
        // A failed save must not roll back or reset the record in memory.
        Assert.Equal(250, SaveData.Instance.Gems);
        Assert.True(GameManager.Instance.Initialized);
        FileFaults.Undo(folder.Path);

        // Nothing there before is gone or changed; the only thing that may be new is a kept copy.
        var after = Snapshot(folder.Path);
        // Each snapshot line joins a name with its content, so a changed file counts as lost too:
        // its old line is missing from the second list.
        Assert.Empty(before.Except(after));
        // The space that ends the prefix fixes the whole file name, so a numbered copy such as
        // SavedGame.tampered-2.json would fail here.
        Assert.All(after.Except(before), added => Assert.StartsWith("SavedGame.tampered.json ", added));
    }

    [Fact]
    public void SavingWorksAgainOnceTheFolderIsWritable()
    {
        using var folder = new TempSaveFolder();
        GameInitialization.InitializeGame();
        FileFaults.ReadOnlyFolder(folder.Path);
        SaveData.Instance.Gems = 40;
        // SaveProgress reports failure through its result and does not throw; the next success
        // must return true and clear SaveProblem.
        Assert.False(Rally_SaveLoad.SaveProgress());
        FileFaults.Undo(folder.Path);

        Assert.True(Rally_SaveLoad.SaveProgress());
        Assert.Null(Rally_SaveLoad.SaveProblem);
        Assert.Contains("\"Gems\": 40", folder.ReadSave());
        // Saving goes through a temporary file whose name starts with a dot and ends in .tmp, so
        // both patterns must find nothing after the failed and the successful save.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp", SearchOption.AllDirectories).Concat(Directory.GetFiles(folder.Path, ".*")));
    }

    // Arranges the fault and returns the path the error must name.
    private static string Arrange(TempSaveFolder folder, string fault)
    {
        var save = folder.SaveFile;
        void Saved()
        {
            // Writes a valid save with 70 gems, then blanks the record, so that the game under
            // test has to get its values from the disk.
            SaveData.Instance = new SaveData { Gems = 70 };
            Rally_SaveLoad.SaveProgress();
            SaveData.Instance = new SaveData();
        }

        switch (fault)
        {
            case "read-only folder, new game":
                FileFaults.ReadOnlyFolder(folder.Path);
                return save;
            case "read-only folder, saved game":
                Saved();
                FileFaults.ReadOnlyFolder(folder.Path);
                return save;
            case "read-only folder, tampered file":
                Saved();
                // Changes one digit and leaves the stored digest alone: the file still parses but
                // fails the digest check, unlike the cut-off JSON of the damaged case.
                File.WriteAllText(save, File.ReadAllText(save).Replace("\"Gems\": 70", "\"Gems\": 71", StringComparison.Ordinal));
                FileFaults.ReadOnlyFolder(folder.Path);
                return save;
            case "read-only folder, damaged file":
                folder.WriteSave("{ \"Level\": ");
                FileFaults.ReadOnlyFolder(folder.Path);
                return save;
            case "save unreadable (mode 000)":
                Saved();
                FileFaults.Unreadable(save);
                return save;
            case "save immutable":
                Saved();
                FileFaults.Immutable(save);
                return save;
            case "tampered save immutable":
                Saved();
                File.WriteAllText(save, File.ReadAllText(save).Replace("\"Gems\": 70", "\"Gems\": 71", StringComparison.Ordinal));
                FileFaults.Immutable(save);
                return save;
            case "save is a folder":
                Directory.CreateDirectory(save);
                // The file inside gives the snapshot something to miss if the folder were emptied
                // or replaced.
                File.WriteAllText(Path.Combine(save, "inside.txt"), "kept");
                return save;
            case "save is a dangling link":
                // The target does not exist but lies in the watched folder, so a save written
                // through the link would show up as a new gone.json.
                File.CreateSymbolicLink(save, Path.Combine(folder.Path, "gone.json"));
                return save;
            case "save is a named pipe":
                FileFaults.NamedPipe(save);
                return save;
            case "damaged-copy names taken by folders, folder read-only":
                folder.WriteSave("not json");
                // Takes the first two names a damaged file could be kept under, and the read-only
                // folder then refuses a third.
                Directory.CreateDirectory(Path.Combine(folder.Path, "SavedGame.damaged.json"));
                Directory.CreateDirectory(Path.Combine(folder.Path, "SavedGame.damaged-2.json"));
                FileFaults.ReadOnlyFolder(folder.Path);
                return save;
            case "data folder is a file":
                var file = Path.Combine(folder.Path, "not-a-folder");
                File.WriteAllText(file, "x");
                // Makes an ordinary file the data folder, so no save path below it can exist. The
                // error must name this file, which is why it is returned in place of the save
                // path.
                PersistentData.Override(file);
                return file;
            default:
                throw new ArgumentException(fault);
        }
    }

    // Every name under the folder with its kind and bytes, links by their target.
    private static string[] Snapshot(string dir) => Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p =>
        {
            var info = new FileInfo(p);
            var name = Path.GetRelativePath(dir, p);
            // Links are tested first because the checks below follow them, and reading a link
            // without a target would throw.
            if (info.LinkTarget != null)
            {
                return name + " -> " + info.LinkTarget;
            }

            if (Directory.Exists(p))
            {
                return name + "/";
            }

            // The kind is asked before reading, since opening a pipe that has no writer would
            // block the test.
            return GameFiles.Kind(p) == FileKind.Special ? name + " (pipe)" : name + " " + Convert.ToHexString(File.ReadAllBytes(p));
        })
        .ToArray();
}
