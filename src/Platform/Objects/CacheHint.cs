using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace BattleSim.Platform.Objects;

/// <summary>
/// Asks the processor to fetch an object into the cache before it is used. A big crowd's objects are
/// cold by the time their turn comes each frame; asked for ahead, the loads overlap the work before.
/// Only the reference's address is used: the object is not read, so the hint never waits.
/// </summary>
internal static class CacheHint
{
    private const int Line = 64;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o, int bytes)
    {
        if (!Sse.IsSupported || o == null)
        {
            return;
        }

        var p = (byte*)Unsafe.As<object?, nint>(ref o);
        for (var offset = 0; offset < bytes; offset += Line)
        {
            Sse.Prefetch0(p + offset);
        }
    }
}
