/*
 * Checks Rally_SaveLoad from the first save to recovery from a bad one: the JSON layout, the
 * digest and what it covers, the copies kept of rejected files, and replacement of the file as a
 * whole. Most tests store the record from Progress, change the file, put a fresh SaveData in the
 * static Instance and load again. The fresh record is essential, because loading fills the current
 * one and leaves members absent from the file as they were. A file that parses but fails its
 * digest is kept as tampered, one that cannot be read as damaged, and both lead to a new game.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using BattleSim.Game.persistence;
using BattleSim.Game.Tests.Support;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.persistence;

public class SaveLoadTests
{
    /// <summary>
    /// Compared as a sequence, so moving, adding or renaming a saved member breaks the first test
    /// even if loading still works.
    /// </summary>
    private static readonly string[] MemberOrder =
        { "Level", "Coins", "Gems", "Sound", "qualitysetting", "Postprocessing", "CharacterIDs", "EpicCharacters", "hashOfSaveData" };

    [Fact]
    public void FirstStartWritesANewGameWithItsDigest()
    {
        using var folder = new TempSaveFolder();
        using var log = Log.Capture();

        Rally_SaveLoad.LoadProgress();

        Assert.Equal(folder.SaveFile, Rally_SaveLoad.GetSavePath());
        Assert.True(log.Contains(LogLevel.Info, "New Game Creation Successful --> " + folder.SaveFile));
        // Has to come before the second load below, which writes this very message into the same
        // capture.
        Assert.False(log.ContainsStart(LogLevel.Info, "Game Load Successful"));

        var bytes = File.ReadAllBytes(folder.SaveFile);
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        var text = folder.ReadSave();
        var root = JsonNode.Parse(text)!.AsObject();
        Assert.Equal(MemberOrder, root.Select(p => p.Key));
        Assert.Equal(1, (int)root["Level"]!);
        Assert.Equal(0, (int)root["Coins"]!);
        Assert.Equal(0, (int)root["Gems"]!);
        Assert.True((bool)root["Sound"]!);
        Assert.Equal(2, (int)root["qualitysetting"]!);
        Assert.False((bool)root["Postprocessing"]!);
        Assert.Empty(root["CharacterIDs"]!.AsArray());
        Assert.Empty(root["EpicCharacters"]!.AsArray());
        // SHA-256 yields 32 bytes, so the digest is 64 hex digits, in lower case only.
        Assert.Matches(new Regex("^[0-9a-f]{64}$"), (string)root["hashOfSaveData"]!);
        Assert.Contains("\n  \"Level\": 1,", text); // indented, one member per line

        // The file reads back as it was written.
        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();
        Assert.True(log.Contains(LogLevel.Info, "Game Load Successful --> " + folder.SaveFile));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void DigestIsSha256OfTheCopyThatLeavesSettingsAndEpicsOut()
    {
        using var folder = new TempSaveFolder();
        // Known SHA-256 results pin both the algorithm and the lower-case output. Changing either
        // would make the digests in existing saves fail.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Rally_SaveLoad.HashGenerator("abc"));
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Rally_SaveLoad.HashGenerator(string.Empty));

        var s = SaveData.Instance = Progress();
        var copy = Rally_SaveLoad.SaveObjectCreator();
        // The copy shares the list and does not duplicate it, so changing an entry through the
        // copy would change the live record too.
        Assert.Same(s.CharacterIDs, copy.CharacterIDs);
        Assert.Equal((7, 30, 120, false), (copy.Level, copy.Coins, copy.Gems, copy.Sound));
        // Progress sets 4, true and two epics, but the copy holds the defaults of a new record.
        // Those members are therefore the same in the hashed text whatever the player chooses, and
        // editing them cannot break the digest.
        Assert.Equal((2, false, 0, ""), (copy.qualitysetting, copy.Postprocessing, copy.EpicCharacters.Count, copy.hashOfSaveData));

        Rally_SaveLoad.SaveProgress();
        // Computing this after the save gives the same result because the copy's own digest member
        // is blank; the stored digest never feeds into itself.
        var expected = Rally_SaveLoad.HashGenerator(Rally_SaveLoad.SaveObjectJSON());
        Assert.Equal(expected, s.hashOfSaveData);
        Assert.Equal(expected, (string)JsonNode.Parse(folder.ReadSave())!["hashOfSaveData"]!);
    }

    /// <summary>
    /// Each row changes a value the digest covers, or the digest itself. The capitals row keeps the
    /// same hex value and must still be refused, so the comparison is case-sensitive.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> GuardedEdits => new()
    {
        { "Gems", f => f["Gems"] = 99999 },
        { "Level", f => f["Level"] = 8 },
        { "Coins", f => f["Coins"] = 31 },
        { "Sound", f => f["Sound"] = true },
        { "UpgradeID", f => f["CharacterIDs"]![1]!["UpgradeID"] = 3 },
        { "unit removed", f => f["CharacterIDs"]!.AsArray().RemoveAt(0) },
        { "digest emptied", f => f["hashOfSaveData"] = "" },
        { "digest removed", f => f.Remove("hashOfSaveData") },
        { "digest in capitals", f => f["hashOfSaveData"] = ((string)f["hashOfSaveData"]!).ToUpperInvariant() },
    };

    [Theory]
    [MemberData(nameof(GuardedEdits))]
    public void EditingGuardedValuesResetsTheProgress(string what, Action<JsonObject> edit)
    {
        using var folder = new TempSaveFolder();
        SaveData.Instance = Progress();
        Rally_SaveLoad.SaveProgress();
        EditSave(folder, edit);
        // Read after the edit and before the load, because loading replaces the file; the kept
        // copy is compared with these bytes.
        var edited = File.ReadAllBytes(folder.SaveFile);
        using var log = Log.Capture();

        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();

        Assert.True(log.Contains(LogLevel.Warning, "Save file modification detected, Resetting your progress !"), what);
        // What happened is a new game, so the log says so and not that the old one loaded.
        Assert.True(log.Contains(LogLevel.Info, "New Game Creation Successful --> " + folder.SaveFile));
        Assert.False(log.ContainsStart(LogLevel.Info, "Game Load Successful"));
        AssertNewGame(SaveData.Instance);

        // A digest also fails on disk damage: the failing file is kept byte for byte.
        Assert.Equal(edited, File.ReadAllBytes(Path.Combine(folder.Path, "SavedGame.tampered.json")));
        // The rewritten file is a clean new game that loads without complaint.
        var again = new SaveData();
        // TryOverwrite fills the record it is given from the text and leaves SaveData.Instance
        // alone, so the file can be checked apart from the live game.
        Assert.True(Rally_SaveLoad.TryOverwrite(again, folder.ReadSave(), out _));
        AssertNewGame(again);
        // SaveObjectJSON works on SaveData.Instance, by now a new game, so its hash must equal the
        // digest just read from the rewritten file.
        Assert.Equal(Rally_SaveLoad.HashGenerator(Rally_SaveLoad.SaveObjectJSON()), again.hashOfSaveData);
        Assert.Equal(new[] { "SavedGame.json", "SavedGame.tampered.json" }, folder.FileNames());
    }

    [Fact]
    public void ACopyOfATamperedFileNeverReplacesAnEarlierCopy()
    {
        using var folder = new TempSaveFolder();
        File.WriteAllText(Path.Combine(folder.Path, "SavedGame.tampered.json"), "earlier");
        // A folder occupies a name just as a file does. With the plain name and -2 both taken, the
        // copy must land on -3.
        Directory.CreateDirectory(Path.Combine(folder.Path, "SavedGame.tampered-2.json"));
        SaveData.Instance = Progress();
        Rally_SaveLoad.SaveProgress();
        EditSave(folder, f => f["Gems"] = 5);
        var edited = File.ReadAllBytes(folder.SaveFile);

        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();

        Assert.Equal("earlier", File.ReadAllText(Path.Combine(folder.Path, "SavedGame.tampered.json")));
        Assert.Equal(edited, File.ReadAllBytes(Path.Combine(folder.Path, "SavedGame.tampered-3.json")));
        AssertNewGame(SaveData.Instance);
    }

    // A byte that is not UTF-8 inside the digest or a guarded member's name: read leniently it
    // became a replacement character, the JSON still parsed, the digest failed and the file was
    // deleted with no copy. Read strictly it is damage, and the file is kept.
    [Theory]
    [InlineData("digest")]
    [InlineData("member name")]
    [InlineData("unguarded member name")]
    public void ABadByteMakesTheFileDamagedAndItIsKeptByteForByte(string where)
    {
        using var folder = new TempSaveFolder();
        SaveData.Instance = Progress();
        Rally_SaveLoad.SaveProgress();
        var bytes = File.ReadAllBytes(folder.SaveFile);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        // Character positions serve as byte positions here because the save text is pure ASCII.
        // The prefix up to the digest is 19 characters long, so 22 hits its fourth digit; 2 hits
        // the first "e" of Gems and 3 the "a" of qualitysetting.
        var at = where switch
        {
            "digest" => text.IndexOf("\"hashOfSaveData\": \"", StringComparison.Ordinal) + 22,
            "member name" => text.IndexOf("\"Gems\"", StringComparison.Ordinal) + 2,
            _ => text.IndexOf("\"qualitysetting\"", StringComparison.Ordinal) + 3,
        };
        // 0xFF cannot occur anywhere in valid UTF-8, so strict decoding fails whatever surrounds
        // it.
        bytes[at] = 0xFF;
        File.WriteAllBytes(folder.SaveFile, bytes);
        using var log = Log.Capture();

        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();

        // The decoding failure is reported even for the unguarded name, which the digest would not
        // have caught.
        Assert.True(log.ContainsStart(LogLevel.Warning, "Save file could not be read (not UTF-8 text"), where);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Path, "SavedGame.damaged.json")));
        AssertNewGame(SaveData.Instance);
    }

    /// <summary>
    /// The third item checks the loaded record. For the unknown members it looks at a known value
    /// beside them, which must load as if the extra were absent. An extra inside CharacterIDs
    /// passes as well, since the digest is taken from the record and not from the file's text.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, Action<SaveData>> FreeEdits => new()
    {
        { "qualitysetting", f => f["qualitysetting"] = 0, s => Assert.Equal(0, s.qualitysetting) },
        { "Postprocessing", f => f["Postprocessing"] = false, s => Assert.False(s.Postprocessing) },
        { "Unlock", f => f["EpicCharacters"]![0]!["Unlock"] = true, s => Assert.True(s.EpicCharacters[0].Unlock) },
        { "unknown member", f => f["Cheats"] = new JsonArray(1, 2), s => Assert.Equal(120, s.Gems) },
        { "unknown entry member", f => f["CharacterIDs"]![0]!["Stars"] = 5, s => Assert.Equal(2, s.CharacterIDs[0].UpgradeID) },
    };

    [Theory]
    [MemberData(nameof(FreeEdits))]
    public void EditingUnguardedValuesIsAccepted(string what, Action<JsonObject> edit, Action<SaveData> check)
    {
        using var folder = new TempSaveFolder();
        SaveData.Instance = Progress();
        Rally_SaveLoad.SaveProgress();
        EditSave(folder, edit);
        using var log = Log.Capture();

        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();

        // The warnings for tampered and for unreadable files both begin with these words, so one
        // check excludes the two.
        Assert.False(log.ContainsStart(LogLevel.Warning, "Save file"), what);
        Assert.Equal((7, 30, 120), (SaveData.Instance.Level, SaveData.Instance.Coins, SaveData.Instance.Gems));
        check(SaveData.Instance);
    }

    [Fact]
    public void ReformattedAndReorderedFileIsAccepted()
    {
        using var folder = new TempSaveFolder();
        SaveData.Instance = Progress();
        Rally_SaveLoad.SaveProgress();
        var original = JsonNode.Parse(folder.ReadSave())!.AsObject();
        var reordered = new JsonObject();
        // Reversing puts the digest first and Level last, so the loader cannot depend on the order
        // in which members are written.
        foreach (var key in original.Select(p => p.Key).Reverse().ToList())
        {
            // A JsonNode can have only one parent, so assigning it to the new object without
            // cloning would throw.
            reordered[key] = original[key]!.DeepClone();
        }

        // Replacing each comma is harmless because no name or value in this save contains one;
        // only whitespace between tokens changes.
        folder.WriteSave("\r\n\t" + reordered.ToJsonString().Replace(",", " ,\r\n      ") + "\n\n");
        using var log = Log.Capture();

        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();

        Assert.Empty(log.At(LogLevel.Warning));
        var s = SaveData.Instance;
        Assert.Equal((7, 30, 120, false, 4, true), (s.Level, s.Coins, s.Gems, s.Sound, s.qualitysetting, s.Postprocessing));
        Assert.Equal(new[] { (0, 2), (1, 0) }, s.CharacterIDs.Select(c => (c.CharacterID, c.UpgradeID)));
        Assert.Equal(new[] { (2, false), (3, true) }, s.EpicCharacters.Select(c => (c.CharacterID, c.Unlock)));
    }

    [Fact]
    public void MembersAbsentFromTheFileKeepTheRecordsValues()
    {
        using var folder = new TempSaveFolder();
        SaveData.Instance = Progress();
        Rally_SaveLoad.SaveProgress();
        // Both members lie outside the digest, so the file still passes the check without them.
        EditSave(folder, f =>
        {
            f.Remove("qualitysetting");
            f.Remove("EpicCharacters");
        });

        // The 1 differs from the default 2 and from the saved 4, so finding it afterwards shows
        // that the loader left the member untouched.
        SaveData.Instance = new SaveData { qualitysetting = 1 };
        SaveData.Instance.EpicCharacters.Add(new EpicCharacterInfo(9, true));
        Rally_SaveLoad.LoadProgress();

        var s = SaveData.Instance;
        Assert.Equal(120, s.Gems);
        Assert.Equal(1, s.qualitysetting);
        Assert.Equal(9, Assert.Single(s.EpicCharacters).CharacterID);
    }

    /// <summary>
    /// Each text fails before any digest is compared. An empty file counts as damaged and not as
    /// missing, and 99999999999 is above the int limit of 2147483647.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "truncated", "{\n  \"Level\": 7,\n  \"Coi" },
        { "empty", "" },
        { "not an object", "[1, 2, 3]" },
        { "wrong type", "{\"Level\": \"seven\"}" },
        { "number out of range", "{\"Gems\": 99999999999}" },
        { "null number", "{\"Level\": null}" },
        { "null entry", "{\"CharacterIDs\": [null]}" },
        { "binary", "\u0000\u0001\uFFFD garbage" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFileIsKeptAsideAndANewGameStarts(string what, string content)
    {
        using var folder = new TempSaveFolder();
        folder.WriteSave(content);
        var damaged = File.ReadAllBytes(folder.SaveFile);
        using var log = Log.Capture();

        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();

        // The message is the same as for a failed digest; what tells the two cases apart on disk
        // is the name of the kept copy.
        Assert.True(log.Contains(LogLevel.Warning, "Save file modification detected, Resetting your progress !"), what);
        Assert.True(log.Contains(LogLevel.Info, "New Game Creation Successful --> " + folder.SaveFile));
        Assert.False(log.ContainsStart(LogLevel.Info, "Game Load Successful"));
        AssertNewGame(SaveData.Instance);
        Assert.Equal(new[] { "SavedGame.damaged.json", "SavedGame.json" }, folder.FileNames());
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(folder.Path, "SavedGame.damaged.json")));

        // The replacement is a valid save.
        using var second = Log.Capture();
        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();
        Assert.Empty(second.At(LogLevel.Warning));
    }

    [Fact]
    public void ASecondDamagedFileDoesNotOverwriteTheFirstCopy()
    {
        using var folder = new TempSaveFolder();
        folder.WriteSave("{ first");
        // This load puts the first text aside and writes a new game, which the next WriteSave
        // overwrites with the second bad text.
        Rally_SaveLoad.LoadProgress();
        folder.WriteSave("{ second");
        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();

        Assert.Equal("{ first", File.ReadAllText(Path.Combine(folder.Path, "SavedGame.damaged.json")));
        Assert.Equal("{ second", File.ReadAllText(Path.Combine(folder.Path, "SavedGame.damaged-2.json")));
    }

    [Fact]
    public void SaveReplacesTheFileInOneStepAndACrashBeforeTheReplaceLosesNothing()
    {
        using var folder = new TempSaveFolder();
        SaveData.Instance = Progress();
        Rally_SaveLoad.SaveProgress();
        var before = folder.ReadSave();

        // A reader holding the old file keeps seeing all of it: the new save went to another file
        // that took the old one's place, rather than being written over it.
        using (var reader = new FileStream(folder.SaveFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            SaveData.Instance.Gems = 5000;
            Rally_SaveLoad.SaveProgress();
            // Reading begins only after the save. Had the file been rewritten in place, this would
            // return the text with 5000 gems.
            Assert.Equal(before, new StreamReader(reader).ReadToEnd());
        }

        Assert.Equal(5000, (int)JsonNode.Parse(folder.ReadSave())!["Gems"]!);
        // The list must hold the save alone, so the temporary file is gone once the replace is
        // done.
        Assert.Equal(new[] { Rally_SaveLoad.SaveFileName }, folder.FileNames());

        // A crash after writing the temporary file but before the replace leaves the last save in
        // place beside a stray temporary file (here cut short). The next start reads the last save.
        var committed = folder.ReadSave();
        // Half a save is not valid JSON, so if the loader picked this file up, the check for
        // warnings below would fail.
        File.WriteAllText(Path.Combine(folder.Path, ".SavedGame.json.4242.tmp"), committed[..(committed.Length / 2)]);
        using var log = Log.Capture();

        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Equal((7, 5000), (SaveData.Instance.Level, SaveData.Instance.Gems));
        // The stray file must not get in the way of later saves either.
        SaveData.Instance.Gems = 6000;
        Rally_SaveLoad.SaveProgress();
        SaveData.Instance = new SaveData();
        Rally_SaveLoad.LoadProgress();
        Assert.Equal(6000, SaveData.Instance.Gems);
    }

    [Fact]
    public void DeleteProgressRemovesTheFileAndToleratesItsAbsence()
    {
        using var folder = new TempSaveFolder();
        Rally_SaveLoad.SaveProgress();
        Rally_SaveLoad.DeleteProgress();
        Assert.False(File.Exists(folder.SaveFile));
        // There is no file left to delete now; the test passes if this call does not throw.
        Rally_SaveLoad.DeleteProgress();
    }

    /// <summary>
    /// Each guarded and unguarded member differs from a new game (level 7 against 1, 120 gems
    /// against 0, sound off against on), so a reset cannot be mistaken for a successful load.
    /// </summary>
    private static SaveData Progress()
    {
        var s = new SaveData(7, 30, new List<CharacterIdentification> { new(0, 2), new(1, 0) }, 120, false)
        {
            qualitysetting = 4,
            Postprocessing = true,
        };
        s.EpicCharacters.Add(new EpicCharacterInfo(2, false));
        s.EpicCharacters.Add(new EpicCharacterInfo(3, true));
        return s;
    }

    /// <summary>
    /// Leaves the stored digest as it was unless the edit itself touches it, so changing a guarded
    /// value makes the file fail its check.
    /// </summary>
    private static void EditSave(TempSaveFolder folder, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(folder.ReadSave())!.AsObject();
        edit(root);
        folder.WriteSave(root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// These are the defaults of a new SaveData, with both lists empty. A default changed there has
    /// to be changed here and in the first test.
    /// </summary>
    private static void AssertNewGame(SaveData s)
    {
        Assert.Equal((1, 0, 0, true, 2, false), (s.Level, s.Coins, s.Gems, s.Sound, s.qualitysetting, s.Postprocessing));
        Assert.Empty(s.CharacterIDs);
        Assert.Empty(s.EpicCharacters);
    }
}
