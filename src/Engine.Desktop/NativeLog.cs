using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sends the native libraries' own messages to the engine's log instead of the terminal: the window library's
/// warnings and errors keep their level, its start-up notes and its sound lines go at debug level, with the
/// sound library's (ALSA's) error lines, so that a machine without a sound card shows the player the one
/// warning the audio device writes, not the forty lines of probing behind it.
/// </summary>
public static unsafe class NativeLog
{
    static bool s_installed;

    /// <summary>Installs the handlers once per process, before the window or the sound device opens.</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            // The library stays loaded: the sound device opens it again by the same name and gets this copy.
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            if (text.StartsWith("AUDIO:", StringComparison.Ordinal)) Debug.LogDebug(text);
            else if (level >= (int)TraceLogLevel.Error) Debug.LogError(text);
            else if (level == (int)TraceLogLevel.Warning) Debug.LogWarning(text);
            else Debug.LogDebug(text);
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }

    // The handler is variadic in C; its fixed arguments come first, so the format is logged as written.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            Debug.LogDebug($"ALSA {Text(file)}:{line} ({Text(function)}) {Text(format)}{(error != 0 ? $" (error {error})" : "")}");
        }
        catch (Exception)
        {
        }
    }

    static string Format(sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return Text(format);
        const int Size = 1024;
        var buffer = stackalloc sbyte[Size];
        return vsnprintf(buffer, Size, format, args) < 0 ? Text(format) : Text(buffer);
    }

    static string Text(sbyte* s) => s == null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    static extern int vsnprintf(sbyte* buffer, nuint size, sbyte* format, sbyte* args);
}
