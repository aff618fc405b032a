/*
 * Keeps the idle instances of one Template in a list used as a stack, so Pop hands out the newest
 * first and discards destroyed entries on the way.
 */
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Services;

/// <summary>The idle instances of one template inside a pool.</summary>
internal sealed class TemplatePool
{
    private readonly List<PooledObject> free = new();

    public TemplatePool(Template template) => Template = template;

    public Template Template { get; }

    public int Total { get; set; }

    public int FreeCount => free.Count;

    public void Push(PooledObject po) => free.Add(po);

    /// <summary>The most recently returned live instance, or null.</summary>
    public PooledObject? Pop()
    {
        while (free.Count > 0)
        {
            var last = free.Count - 1;
            var po = free[last];
            free.RemoveAt(last);
            if (!po.IsDestroyed && !po.GameObject.IsDestroyed)
            {
                return po;
            }

            // A destroyed instance leaves the count too: with Total 5 and two dead ones on top,
            // Pop leaves 3.
            Total--;
        }

        return null;
    }

    public bool Remove(PooledObject po) => free.Remove(po);
}
