using Raylib_cs;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Clears that take the stencil buffer along with depth. The window's depth buffer shares its words with
/// an 8-bit stencil, and the library's clear leaves the stencil alone, so software rendering clears depth
/// by reading, masking and writing back every pixel; clearing both lets it simply fill the buffer. The
/// game never uses the stencil. Where the GL library cannot be reached, the library's own clear is used.
/// </summary>
internal static unsafe class GlClear
{
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)GlLibrary.Find("glClear");

    /// <summary>Colour (to the colour set with Rlgl.ClearColor), depth and stencil.</summary>
    public static void Everything()
    {
        if (Clear is not null)
            Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        else
            Rlgl.ClearScreenBuffers();
    }

    /// <summary>Depth and stencil; the colour stays.</summary>
    public static void DepthOnly()
    {
        if (Clear is not null)
        {
            Clear(DepthBufferBit | StencilBufferBit);
            return;
        }
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>The whole frame to a colour, as the library's ClearBackground does, with the stencil.</summary>
    public static void Background(Raylib_cs.Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Everything();
    }
}
