/*
 * Maps layer numbers 0 to 31 to names through one table, filled once, and turns them into int bit
 * masks where bit n stands for layer n.
 */
namespace BattleSim.Platform.Objects;

/// <summary>The 32 physics layers, their names and masks.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Sink = 8;
    public const int TeamA = 10;
    public const int TeamB = 11;
    public const int Ground = 12;
    public const int NoUnit = 31;

    private static readonly string[] Names = CreateNames();

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    /// <summary>Number of the named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
        {
            // Unnamed slots hold empty text, so the length test makes an empty name return -1
            // instead of the first free slot, 3.
            if (Names[i].Length > 0 && Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            // Unknown names add no bit; TeamA and TeamB give 1024 | 2048 = 3072.
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }

    /// <summary>
    /// Layer 31 gives a negative mask, so test bits with != 0, not &gt; 0.
    /// </summary>
    public static int MaskOf(int layer) => 1 << layer;

    public const int Everything = -1;

    private static string[] CreateNames()
    {
        var n = new string[32];
        // Without this, unnamed slots would be null and NameToLayer would throw on Length.
        Array.Fill(n, string.Empty);
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[UI] = "UI";
        n[Sink] = "Sink";
        n[TeamA] = "TeamA";
        n[TeamB] = "TeamB";
        n[Ground] = "Ground";
        n[NoUnit] = "NoUnit";
        return n;
    }
}
