/*
 * Holds the shared look in static properties, whose defaults are set when the type is initialised.
 * The setters are public and the values belong to the whole process, so an assignment changes what
 * later reads see everywhere, and a test or scene that changes one must restore it.
 */
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.UI;

/// <summary>The colours and sizes the stock controls of <see cref="Ui"/> are made with.</summary>
public static class UiTheme
{
    public static Color Panel { get; set; } = Color.FromHex("#16213AEE");
    public static Color PanelEdge { get; set; } = Color.FromHex("#FFFFFF1F");
    public static Color Primary { get; set; } = Color.FromHex("#3A8DFF");
    public static Color Accent { get; set; } = Color.FromHex("#FFB32E");
    public static Color Success { get; set; } = Color.FromHex("#2FBF71");
    public static Color Danger { get; set; } = Color.FromHex("#E5484D");
    public static Color Track { get; set; } = Color.FromHex("#0C1426");
    public static Color TextColor { get; set; } = Color.FromHex("#F4F7FF");
    public static Color TextDim { get; set; } = Color.FromHex("#9AA8C7");
    public static float Radius { get; set; } = 18f;
    public static float FontSize { get; set; } = 34f;
}
