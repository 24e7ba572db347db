using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Herdfield.Engine.Objects;

/// <summary>
/// Asks the processor to bring an object into the cache ahead of its use. A pass over thousands of
/// objects (a crowd's calls) otherwise waits on each one in turn. Only a hint: an object the
/// collector has moved since costs nothing but the wasted fetch.
/// </summary>
internal static class MemoryHint
{
    /// <summary>The first three cache lines of the object: a component's own fields, with room to spare.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (!Sse.IsSupported || o == null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128);
    }
}
