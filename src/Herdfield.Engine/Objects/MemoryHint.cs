using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Herdfield.Engine.Objects;

/// <summary>
/// Asks the processor to bring memory into the cache ahead of its use. A pass over thousands of
/// objects (a crowd's calls, the drawer's renderers, a big crowd's pairs) otherwise waits on each
/// one in turn. Only a hint: an object the collector has moved since costs nothing but the wasted fetch.
/// </summary>
public static class MemoryHint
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

    /// <summary>The first four cache lines: a renderer's fields reach further than a component's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchWide(object? o)
    {
        if (!Sse.IsSupported || o == null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128);
        Sse.Prefetch0(p + 192);
    }

    /// <summary>The cache line holding this element of an array.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch<T>(ref T at)
        where T : unmanaged
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref at));
    }
}
