using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Services;

/// <summary>The active scene's pools by name: <c>PoolManager.Pools["Projectiles"].Spawn(...)</c>.</summary>
public static class PoolManager
{
    public static ObjectPools Pools => SceneManager.ActiveScene.GetSystem<ObjectPools>();

    /// <summary>Returns a pooled object to whichever pool it came from, now or after a delay of game time.</summary>
    public static void Return(GameObject? instance, float delay = 0f)
    {
        if (instance == null || instance.IsDestroyed)
        {
            return;
        }

        var po = instance.GetComponent<PooledObject>();
        if (po?.Pool == null)
        {
            Log.Warning($"'{instance.Name}' does not belong to any pool.");
            return;
        }

        po.Pool.Despawn(instance.Transform, delay);
    }
}
