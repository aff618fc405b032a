namespace BattleSim.Game.csv;

/// <summary>An open CSV reader or writer; a new source can read the byte stream under it.</summary>
public interface ICsvFile
{
    /// <summary>The byte stream the file was made over, or null (writers, text readers).</summary>
    Stream? BaseStream { get; }
}
