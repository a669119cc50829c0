using System.Runtime.InteropServices;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The driver's command queue: hand on what was drawn so far, or wait until it is done. Where
/// the system's OpenGL library cannot be reached by name, both do nothing from then on (the
/// frame is then flushed and finished by the swap, as it always is).
/// </summary>
internal static unsafe class GlQueue
{
    private static bool s_reachable = true;

    /// <summary>Sends what was drawn so far on to be rasterised, without waiting for it.</summary>
    public static void Flush() => Call(&GlFlush);

    /// <summary>Waits until everything drawn so far is rasterised.</summary>
    public static void Finish() => Call(&GlFinish);

    private static void Call(delegate*<void> entry)
    {
        if (!s_reachable)
        {
            return;
        }
        try
        {
            entry();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_reachable = false;
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();
}
