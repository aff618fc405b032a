/*
 * Turns table rows into a list of catalog entries, one per id, each holding one attribute set per
 * row of that id. A caller stores a path with SetVariables or passes it straight to GetData, which
 * reads the rows through CSVParsing, finds the highest id and then gathers the rows of each id in
 * turn. GetFinalReadMeta hands over the list, so GetData has to run first. The rows, the result
 * and the highest id stay in fields between calls.
 */
using BattleSim.Game.catalog;

namespace BattleSim.Game.tools;

/// <summary>Groups catalog rows by unit type into catalog entries; also names the asset and its folders.</summary>
public sealed class ReadDataFromJSON
{
    private static ReadDataFromJSON? instance;

    public List<MetaInfo> Meta = new();

    /// <summary>
    /// Null until a read succeeds; an empty list means the read worked but no id above 0 has been
    /// seen.
    /// </summary>
    public List<GameMetaData>? MetaValues;

    /// <summary>Highest id this importer has seen; it never shrinks, so a shorter table still gets as many entries.</summary>
    public int MaxCharacterId;

    public string CSVPath = string.Empty;

    public string DatabaseAssetName = GameMeta.DatabaseAssetName;

    public string DatabaseAssetPath = GameMeta.DatabaseAssetPath;

    public string DatabaseAssetBackupPath = GameMeta.DatabaseAssetBackupPath;

    public string DatabaseAssetExtension = GameMeta.DatabaseAssetExtension;

    /// <summary>
    /// Positions in Meta, not ids, of the rows for the id handled last; replaced on each pass of
    /// the loop in GetData.
    /// </summary>
    public List<int> val = new();

    /// <summary>
    /// Created on first use and then kept, so MaxCharacterId carries over between reads made
    /// through it.
    /// </summary>
    public static ReadDataFromJSON Instance => instance ??= new ReadDataFromJSON();

    public void SetVariables(string path) => CSVPath = path;

    public void GetData() => GetData(CSVPath);

    public void GetData(string path)
    {
        // Cleared before reading, so if readData throws, callers get null instead of the previous
        // table's entries.
        MetaValues = null;
        Meta = CSVParsing.Instance.readData(path);
        foreach (var row in Meta)
        {
            MaxCharacterId = Math.Max(MaxCharacterId, row.CharacterID);
        }

        MetaValues = new List<GameMetaData>();
        if (MaxCharacterId <= 0)
        {
            return;
        }

        // Entry for id lands at position id - 1; its levels keep the rows' file order.
        for (var id = 1; id <= MaxCharacterId; id++)
        {
            // An id without rows still gets an empty entry, which keeps later ids at position id -
            // 1. Rows with ids 1, 3, 1 give positions 0 and 2 for id 1, none for id 2 and position
            // 1 for id 3.
            val = RetrieveValueOfSameCharacter(Meta, id);
            var entry = new GameMetaData();
            foreach (var p in val)
            {
                var r = Meta[p];
                var a = new CharacterAttribute
                {
                    Health = r.Health,
                    AttackDelay = r.AttackDelay,
                    Damage = r.Damage,
                    GemsPrice = r.Gems,
                    CoinsPrice = r.Coins,
                    AttackRange = r.Range,
                    Speed = r.Speed,
                };
                SetUpgradeValue(a, r.Upgrades);
                SetCharacterType(entry, r.Type);
                // Name and class belong to the whole entry, so each row overwrites them and the
                // last row's name stands.
                entry.CharacterName = r.Name;
                entry.CharacterAttributes.Add(a);
            }

            MetaValues.Add(entry);
        }
    }

    public List<GameMetaData>? GetFinalReadMeta() => MetaValues;

    /// <summary>
    /// Scans the whole list, so rows of one id need not be adjacent; no match gives an empty list,
    /// not null.
    /// </summary>
    public List<int> RetrieveValueOfSameCharacter(List<MetaInfo> rows, int characterId)
    {
        var positions = new List<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].CharacterID == characterId)
            {
                positions.Add(i);
            }
        }

        return positions;
    }

    /// <summary>1 to 4 name the level; any other number leaves it as it was.</summary>
    public void SetUpgradeValue(CharacterAttribute attribute, int level)
    {
        switch (level)
        {
            case 1: attribute.UpgradeLevel = UpgradeLevels.LevelOne; break;
            case 2: attribute.UpgradeLevel = UpgradeLevels.LevelTwo; break;
            case 3: attribute.UpgradeLevel = UpgradeLevels.LevelThree; break;
            case 4: attribute.UpgradeLevel = UpgradeLevels.LevelFour; break;
        }
    }

    /// <summary>Exact, case-sensitive class names; anything else leaves the class as it was.</summary>
    public void SetCharacterType(GameMetaData entry, string type)
    {
        switch (type)
        {
            case "Ranged": entry.CharacterType = CharacterTypes.Ranged; break;
            case "Melee": entry.CharacterType = CharacterTypes.Melee; break;
            case "Cavalry": entry.CharacterType = CharacterTypes.Cavalry; break;
            case "Heavy": entry.CharacterType = CharacterTypes.Heavy; break;
            case "Healer": entry.CharacterType = CharacterTypes.Healer; break;
            case "Special": entry.CharacterType = CharacterTypes.Special; break;
            case "Epic": entry.CharacterType = CharacterTypes.Epic; break;
        }
    }
}
