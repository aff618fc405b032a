/*
 * Keeps the shared list of render passes sorted by ascending Order at registration, so reading All
 * needs no sort.
 */
namespace BattleSim.Platform.Rendering;

/// <summary>The passes the window host draws every frame, in order.</summary>
public static class RenderPasses
{
    private static readonly List<IRenderPass> Passes = new();

    public static IReadOnlyList<IRenderPass> All => Passes;

    public static void Register(IRenderPass pass)
    {
        if (Passes.Contains(pass))
        {
            return;
        }

        Passes.Add(pass);
        // List.Sort is unstable, so passes with equal Order have no guaranteed sequence.
        Passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Unregister(IRenderPass pass) => Passes.Remove(pass);

    public static void Clear() => Passes.Clear();
}
