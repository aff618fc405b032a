namespace BattleSim.Game.battle;

/// <summary>
/// Where the battle code reports hits, heals and deaths. A weapon names itself as the source
/// around the damage it deals, so the hit can be put down to the unit that dealt it.
/// </summary>
public static class BattleObservers
{
    /// <summary>The observer of the running battle, or null (nothing is recorded).</summary>
    public static IBattleObserver? Current { get; set; }

    /// <summary>The unit whose weapon is dealing damage or healing right now, or null.</summary>
    public static NPCBehaviour? Source { get; private set; }

    /// <summary>Names <paramref name="source"/> as the dealer until the returned scope ends.</summary>
    public static SourceScope From(NPCBehaviour? source)
    {
        var previous = Source;
        Source = source;
        return new SourceScope(previous);
    }

    public readonly struct SourceScope : IDisposable
    {
        private readonly NPCBehaviour? previous;

        internal SourceScope(NPCBehaviour? previous) => this.previous = previous;

        public void Dispose() => Source = previous;
    }
}
