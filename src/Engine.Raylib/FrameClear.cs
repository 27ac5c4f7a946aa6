using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Clears colour, depth and stencil together. Raylib's clear leaves the stencil alone, and with a combined
/// depth-stencil buffer software GL then rewrites every depth word under a mask instead of filling the buffer,
/// which cost milliseconds of CPU a frame. glClear is a GL 1.1 entry point that the system's GL
/// library exports; where it cannot be found, raylib's clear is used.
/// </summary>
internal static unsafe class FrameClear
{
    const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
    static delegate* unmanaged<uint, void> _glClear;
    static bool _resolved;

    public static void ColorDepthStencil(Raylib_cs.Color color)
    {
        if (!Resolve()) { RL.ClearBackground(color); return; }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _glClear(ColorBit | DepthBit | StencilBit);
    }

    static bool Resolve()
    {
        if (_resolved) return _glClear != null;
        _resolved = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glClear", out var clear))
            {
                _glClear = (delegate* unmanaged<uint, void>)clear;
                break;
            }
        return _glClear != null;
    }
}
