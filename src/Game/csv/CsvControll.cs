using BattleSim.Platform.Services;

namespace BattleSim.Game.csv;

/// <summary>Loads records from a whole local file or from bytes in memory (UTF-8, byte-order mark honoured).</summary>
public static class CsvControll
{
    /// <summary>Reads the file's bytes at once; a file that cannot be read throws here.</summary>
    public static IEnumerable<T> LoadCSVDataFromFile<T>(string path)
        where T : class, new() => CsvFile.Read<T>(new CsvSource(new MemoryStream(GameFiles.ReadAllBytes(path), writable: false)));

    /// <summary>Null when there are no bytes.</summary>
    public static IEnumerable<T>? LoadCSVDataFromBytes<T>(byte[]? bytes)
        where T : class, new() => bytes == null || bytes.Length == 0 ? null : CsvFile.Read<T>(new CsvSource(new MemoryStream(bytes, writable: false)));
}
