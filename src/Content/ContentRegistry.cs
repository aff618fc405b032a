using BattleSim.Content.Battle;
using BattleSim.Content.Scenes;
using BattleSim.Content.Units;

namespace BattleSim.Content;

/// <summary>Registers every template, scene and asset of the game with the runtime. Safe to call more than once.</summary>
public static class ContentRegistry
{
    private static bool registered;

    public static void RegisterAll()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        FootSoldiers.Register();
        EpicUnits.Register();
        RangedUnits.Register();
        Units.Machines.Machines.Register();
        BattleField.RegisterTemplates();
        FieldHazards.Register();
        UnitIcons.Install();
        GameScenes.Register();
    }
}
