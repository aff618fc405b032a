namespace BattleSim.Game.csv;

/// <summary>Keeps a member out of the columns a writer infers from the record type.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, AllowMultiple = false)]
public sealed class CsvIgnorePropertyAttribute : Attribute
{
    public override string ToString() => "Ignore Property";
}
