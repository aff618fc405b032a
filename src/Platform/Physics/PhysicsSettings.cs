using System.Numerics;
using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Physics;

/// <summary>Physics settings of one runtime (gravity, layer matrix, threading); a fresh runtime starts from the defaults.</summary>
internal sealed class PhysicsSettings : RuntimeService
{
    private PhysicsSettings(bool multiThreaded)
    {
        MultiThreaded = multiThreaded;
        Array.Fill(Collides, uint.MaxValue);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Row per layer: bit b set when that layer collides with layer b. Read by the broad phase on worker threads.</summary>
    public uint[] Collides { get; } = new uint[32];

    /// <summary>Bumped on every matrix change, so worlds drop contacts the new matrix forbids.</summary>
    public int MatrixVersion { get; private set; }

    public bool QueriesHitTriggers { get; set; } = true;

    public bool MultiThreaded { get; set; }

    /// <summary>Bodies from which standing units are kept apart by the crowd pass instead of Jitter2's contacts.</summary>
    public int CrowdFromBodies { get; set; } = 150;

    public static PhysicsSettings For(Runtime runtime)
        => runtime.GetService<PhysicsSettings>() ?? runtime.AddService(new PhysicsSettings(!runtime.IsHeadless));

    public void SetCollides(int a, int b, bool collide)
    {
        var before = (Collides[a], Collides[b]);
        if (collide)
        {
            Collides[a] |= 1u << b;
            Collides[b] |= 1u << a;
        }
        else
        {
            Collides[a] &= ~(1u << b);
            Collides[b] &= ~(1u << a);
        }

        if (before != (Collides[a], Collides[b]))
        {
            MatrixVersion++;
        }
    }
}
