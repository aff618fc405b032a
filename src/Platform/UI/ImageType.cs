namespace BattleSim.Platform.UI;

public enum ImageType
{
    /// <summary>The whole picture or shape.</summary>
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of it, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
