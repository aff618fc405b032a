/*
 * Tests the static services for settings, files, assets and application state, and the seeded
 * random source, using real files in a temporary folder. xUnit makes a new instance for each test,
 * so the constructor and Dispose wrap every test with its own folder. Both change the
 * PersistentData override first and reload Prefs second, so that no settings from the previous
 * folder stay in memory.
 */
using BattleSim.Platform.Hosting;
using System.Text;
using BattleSim.Platform.Services;

namespace BattleSim.Platform.Tests.Core;

public sealed class ServiceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("battlesim-test-").FullName;

    public ServiceTests()
    {
        PersistentData.Override(dir);
        Prefs.Reload();
    }

    public void Dispose()
    {
        // The override is lifted before the folder is deleted, so the static services no longer
        // point at it when the next test starts.
        PersistentData.Override(null);
        Prefs.Reload();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void SettingsPersistAcrossReloadsAndDefaultWhenMissing()
    {
        Assert.Equal(0, Prefs.GetInt("Music"));
        Assert.Equal(5, Prefs.GetInt("Other", 5));
        Prefs.SetInt("Music", 1);
        // Reload drops the values in memory, so the 1 read next must come from the file.
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("Music"));
        Assert.True(File.Exists(Path.Combine(dir, Prefs.FileName)));

        File.WriteAllText(Path.Combine(dir, Prefs.FileName), "{ not json");
        Prefs.Reload();
        // Capture starts after Reload, so the single warning must come from the GetInt that meets
        // the broken file.
        using var log = Log.Capture();
        Assert.Equal(0, Prefs.GetInt("Music"));
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void SettingsWithoutAUsableFolderLiveInMemoryWithOneError()
    {
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        // The data folder is now the path of a regular file, so no settings file can be created
        // under it.
        PersistentData.Override(file);
        Prefs.Reload();
        using var log = Log.Capture();

        Prefs.SetInt("Music", 1);
        Prefs.SetInt("Music", 0);

        Assert.Equal(0, Prefs.GetInt("Music"));
        // Two saves fail but one error is logged, and it names the path. The value set last is
        // still readable from memory.
        Assert.Contains(file, Assert.Single(log.At(LogLevel.Error)).Message);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void OnlyRegularFilesAreRead()
    {
        var folder = Path.Combine(dir, "folder");
        Directory.CreateDirectory(folder);
        // The target never exists, so Kind has to look at the link itself to tell it from a
        // missing path.
        File.CreateSymbolicLink(Path.Combine(dir, "dangling"), Path.Combine(dir, "gone"));
        File.WriteAllText(Path.Combine(dir, "file"), "ok");

        Assert.Equal(FileKind.Folder, GameFiles.Kind(folder));
        Assert.Equal(FileKind.DanglingLink, GameFiles.Kind(Path.Combine(dir, "dangling")));
        Assert.Equal(FileKind.None, GameFiles.Kind(Path.Combine(dir, "none")));
        Assert.Equal(FileKind.Regular, GameFiles.Kind(Path.Combine(dir, "file")));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(FileKind.Special, GameFiles.Kind("/dev/null"));
            // This device never reaches an end, so it must be refused by its kind before any
            // reading starts.
            Assert.Throws<IOException>(() => GameFiles.ReadRegularFile("/dev/zero"));
        }

        Assert.Throws<IOException>(() => GameFiles.ReadRegularFile(folder));
        // Strict decoding throws on the invalid middle byte instead of putting a replacement
        // character in its place. The next case shows that a leading byte order mark is dropped.
        Assert.Throws<DecoderFallbackException>(() => GameFiles.DecodeUtf8Strict(new byte[] { 0x7b, 0xff, 0x7d }));
        Assert.Equal("{}", GameFiles.DecodeUtf8Strict(new byte[] { 0xef, 0xbb, 0xbf, 0x7b, 0x7d }));
    }

    [Fact]
    public void AtomicWriteReplacesWholeFileAndLeavesNoTemporary()
    {
        var path = Path.Combine(dir, "a.json");
        GameFiles.WriteAllTextAtomic(path, "first");
        GameFiles.WriteAllTextAtomic(path, "second");
        Assert.Equal("second", GameFiles.ReadAllText(path));
        // The one file is a.json itself; a temporary left by either write would make it two.
        Assert.Single(Directory.GetFiles(dir));
        GameFiles.Delete(path);
        Assert.False(GameFiles.Exists(path));
        GameFiles.Delete(path); // deleting a missing file is fine
    }

    [Fact]
    public void SeededSourcesRepeatAndStayInRange()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 1000; i++)
        {
            // Each draw from one source is matched by the same draw from the other. The unused
            // b.Value at the end of the round keeps the two in step.
            var x = a.Range(-3f, 3f);
            Assert.Equal(x, b.Range(-3f, 3f));
            Assert.InRange(x, -3f, 3f);
            var n = a.Range(2, 5);
            Assert.Equal(n, b.Range(2, 5));
            // The upper bound of the integer range is exclusive, so Range(2, 5) gives 2, 3 or 4.
            // An empty range, as in Range(7, 7) below, gives its lower bound.
            Assert.InRange(n, 2, 4);
            Assert.InRange(a.Value, 0f, 0.99999994f);
            _ = b.Value;
        }

        Assert.Equal(7, a.Range(7, 7));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }

    [Fact]
    public void AssetsByNameFromFilesAndFactories()
    {
        var root = Path.Combine(dir, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Some", "Resources"));
        File.WriteAllText(Path.Combine(root, "Some", "Resources", "Thing.asset"), "{\"a\":1}");
        Assets.AddRoot(root);
        try
        {
            Assert.Equal("{\"a\":1}", Assets.LoadText("Thing"));
            Assert.Equal("{\"a\":1}", Assets.Load<string>("Thing"));
            Assert.Null(Assets.LoadText("Missing"));
            Assets.Register("Made", () => new List<int> { 3 });
            // Each factory call would build a new list, so getting the same one twice means the
            // first result is kept.
            Assert.Same(Assets.Load<List<int>>("Made"), Assets.Load<List<int>>("Made"));
            Assert.Null(Assets.Load<string>("Made")); // wrong type is empty, not an error
        }
        finally
        {
            // Roots are static, so this one is removed even when an assertion fails, or later
            // tests would search it.
            Assets.RemoveRoot(root);
        }
    }

    [Fact]
    public void QualityLevelIsClampedAndResetWithTheRuntime()
    {
        Application.QualityLevel = 9;
        Assert.Equal(4, Application.QualityLevel);
        Application.QualityLevel = -1;
        Assert.Equal(0, Application.QualityLevel);
        Application.Quit();
        Assert.True(Application.QuitRequested);
        // Building a host resets the application state: the quit request is cleared and the
        // quality level goes from 0 back to 2.
        _ = new HeadlessHost();
        Assert.False(Application.QuitRequested);
        Assert.Equal(2, Application.QualityLevel);
    }
}
