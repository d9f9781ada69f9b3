using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to start loading an object a walk will reach a few items later, so that a crowd's objects,
/// scattered over a heap far larger than the caches, arrive while the items before them are worked on instead of
/// one after another. A hint only: it never faults, changes nothing the program sees, and does nothing where the
/// processor has no such instruction. An object the collector moves in between is merely not ahead.
/// </summary>
internal static class Prefetch
{
    /// <summary>The first two cache lines of <paramref name="o"/> (its header and leading fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }

    /// <summary>Every cache line of the first <paramref name="bytes"/> of <paramref name="o"/>, its header included, for an object a walk reads throughout.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int bytes)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o) - sizeof(nint);
        for (int offset = 0; offset < bytes; offset += 64) Sse.Prefetch0(at + offset);
        Sse.Prefetch0(at + bytes - 1);
    }

    /// <summary>The cache lines from <paramref name="first"/> to <paramref name="last"/>: the bytes of one object a walk reads.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Between(ref byte first, ref byte last)
    {
        if (!Sse.IsSupported) return;
        byte* from = (byte*)Unsafe.AsPointer(ref first), to = (byte*)Unsafe.AsPointer(ref last);
        for (byte* at = from; at < to; at += 64) Sse.Prefetch0(at);
        Sse.Prefetch0(to);
    }
}
