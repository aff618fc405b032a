namespace BattleSim.Content.Units;

/// <summary>What a body part is made of. Team parts take the side's colour at set-up; the others keep theirs (see <see cref="Palette"/>).</summary>
public enum Look
{
    Team,
    Skin,
    GiantSkin,
    Hair,
    Cloth,
    Leather,
    Wood,
    Steel,
    DarkSteel,
    Gold,
    Glow,
    Horse,
    Mane,
    Stone,
    Iron,
    Rope,
    Fire,
    Arcane,
    Feather,
}
