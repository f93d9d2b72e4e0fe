namespace Wildshot.Desktop.Rendering;

/// <summary>The parts of a frame that can be switched off one at a time, to measure what each costs.</summary>
[Flags]
public enum RenderPass
{
    None = 0,

    /// <summary>The level ground: terrain chunks and meshes on the terrain layer.</summary>
    Ground = 1,

    /// <summary>Every other opaque mesh: trees, rocks, animals, the jeep.</summary>
    Opaque = 2,

    /// <summary>Blended meshes, particles and lines.</summary>
    Transparent = 4,

    /// <summary>The sky gradient over the cleared background.</summary>
    Sky = 8,

    /// <summary>The user interface drawn over the world.</summary>
    Interface = 16,

    /// <summary>Cameras that only clear depth and draw over the main view (the gun in hand).</summary>
    WeaponCamera = 32,

    All = Ground | Opaque | Transparent | Sky | Interface | WeaponCamera,
}

/// <summary>Which untextured opaque surfaces the renderer lights and fogs per vertex rather than per pixel.</summary>
public enum VertexLighting
{
    /// <summary>Every surface per pixel.</summary>
    None,

    /// <summary>The ground meshes (terrain layer) per vertex.</summary>
    Ground,

    /// <summary>Every untextured opaque surface per vertex.</summary>
    All,
}
