using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>Waits until the GPU has finished everything issued so far, so a pass can be timed on its own (profiling only).</summary>
internal static partial class GpuSync
{
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        GlFinish();
    }

    // The native library does not export it; the system GL library dispatches to the current context.
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
