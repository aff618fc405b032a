namespace BattleSim.Platform.Services;

/// <summary>
/// The two random sources: <see cref="Battle"/> decides outcomes and is seeded per run;
/// <see cref="Cosmetic"/> feeds looks and sounds, so effects never change a result.
/// </summary>
public static class GameRandom
{
    public static RandomSource Battle { get; } = new(1);

    public static RandomSource Cosmetic { get; } = new(7);

    public static void Reseed(int seed)
    {
        Battle.Reseed(seed);
        Cosmetic.Reseed(unchecked((seed * 31) + 7));
    }
}
