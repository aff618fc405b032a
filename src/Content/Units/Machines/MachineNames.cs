namespace BattleSim.Content.Units.Machines;

/// <summary>The catalog names of the aircraft, vehicles and ships; also their template names.</summary>
public static class MachineNames
{
    public const string Fighter = "Fighter";
    public const string Bomber = "Bomber Plane";
    public const string Dragon = "Dragon";
    public const string Gunship = "Gunship";
    public const string Jeep = "Jeep";
    public const string Tank = "Tank";
    public const string Battleship = "Battleship";
    public const string Carrier = "Carrier";

    public static readonly string[] All = { Fighter, Bomber, Dragon, Gunship, Jeep, Tank, Battleship, Carrier };
}
