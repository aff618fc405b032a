/*
 * Describes a side's grid and converts it to and from the text form of the --grid option, so that
 * ToString's output for a size within the limits parses back to the same value.
 */
using System.Globalization;

namespace BattleSim.Content.Simulation;

/// <summary>The size of each side's grid: rows across the field, cells per row toward the enemy.</summary>
public readonly record struct GridSize(int Rows, int CellsPerRow)
{
    public static readonly GridSize Simulate = new(SimulateCommand.Rows, SimulateCommand.CellsPerRow);

    public int Cells => Rows * CellsPerRow;

    /// <summary>"ROWSxCELLS", as the --grid option writes it.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Rows}x{CellsPerRow}");

    /// <summary>
    /// Only a lower-case x separates the numbers, and signs and spaces are refused. "25x20" gives
    /// 500 cells, while "25X20" or "0x20" fails and leaves grid at 0 by 0. The limits apply here,
    /// not in the constructor.
    /// </summary>
    public static bool TryParse(string text, out GridSize grid, out string? error)
    {
        grid = default;
        error = null;
        var parts = text.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var rows)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var perRow)
            || rows < 1 || perRow < 1 || rows > 100 || perRow > 100)
        {
            error = $"--grid needs ROWSxCELLS with 1 to 100 each, such as 25x20, not '{BattleSim.Platform.Services.MessageText.Echo(text)}'";
            return false;
        }

        grid = new GridSize(rows, perRow);
        return true;
    }
}
