namespace BattleSim.Platform.Physics;

/// <summary>What <see cref="UprightContacts.Find"/> made of a pair.</summary>
internal enum UprightPair
{
    /// <summary>Not a pair of ours: Jitter2's narrow phase decides.</summary>
    NotOurs,

    /// <summary>Ours, and the shapes do not touch.</summary>
    Apart,

    /// <summary>Ours, with a contact.</summary>
    Touching,
}
