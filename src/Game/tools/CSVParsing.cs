using BattleSim.Game.csv;

namespace BattleSim.Game.tools;

/// <summary>Reads the rows of a catalog table.</summary>
public sealed class CSVParsing
{
    private static CSVParsing? instance;

    public string pathData = string.Empty;

    public List<MetaInfo> listMeta = new();

    public static CSVParsing Instance => instance ??= new CSVParsing();

    public void readData() => LoadStudenDatas(pathData);

    public List<MetaInfo> readData(string path) => LoadStudenDatas(path);

    /// <summary>Every row of the file, in file order; a read error propagates.</summary>
    public List<MetaInfo> LoadStudenDatas(string path)
    {
        var rows = new List<MetaInfo>();
        foreach (var row in CsvControll.LoadCSVDataFromFile<MetaInfo>(path))
        {
            rows.Add(row);
        }

        listMeta = rows;
        return rows;
    }
}
