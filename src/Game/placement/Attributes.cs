namespace BattleSim.Game.placement;

/// <summary>The catalog numbers a placed unit takes.</summary>
public struct Attributes
{
    public float MoveTorque;
    public float Damage;
    public float Health;
    public float AttackRange;
    public float AttackDelay;
    public float StarfeRange;
}
