using System.Numerics;
using Raylib_cs;

namespace Wildshot.Desktop.Rendering;

/// <summary>A loaded shader with a raylib material of its own and its uniform locations looked up once.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    // The last value sent to each single-value uniform: setting one switches programs, so a value the
    // program holds already is not sent again.
    private readonly Dictionary<int, Vector4> _sent = new();

    /// <summary>Skip uniforms whose value the program holds already (a switch for measuring).</summary>
    public static bool SkipUnchangedUniforms { get; set; } = true;

    private bool Unchanged(int location, Vector4 value)
    {
        if (!SkipUnchangedUniforms)
            return false;
        if (_sent.TryGetValue(location, out Vector4 last) && last == value)
            return true;
        _sent[location] = value;
        return false;
    }

    public ShaderProgram(string name, string vertex, string fragment, bool instanced, int textureSlots = 1)
    {
        Name = name;
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException($"The {name} shader did not compile; see the log above.");
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        for (int i = 0; i < textureSlots; i++)
            Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + MapSlot(i)] = Raylib.GetShaderLocation(Shader, "texture" + i);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>Texture maps a shader can sample: raylib binds material maps 7 to 9 as cube maps, so the eighth goes to map 10.</summary>
    public const int MaxTextureSlots = 8;

    /// <summary>The material map that carries sampler "texture" + index.</summary>
    public static int MapSlot(int index) => index < 7 ? index : index + 3;

    public string Name { get; }

    public Shader Shader { get; }

    /// <summary>The material handed to DrawMesh; its maps carry the colour and textures of each draw.</summary>
    public Material Material;

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int location))
        {
            location = Raylib.GetShaderLocation(Shader, uniform);
            _locations[uniform] = location;
        }
        return location;
    }

    public void Set(string uniform, float value)
    {
        int loc = Location(uniform);
        if (loc >= 0 && !Unchanged(loc, new Vector4(value, 0, 0, 0)))
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    }

    public void Set(string uniform, Vector3 value)
    {
        int loc = Location(uniform);
        if (loc >= 0 && !Unchanged(loc, new Vector4(value, 0)))
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void Set(string uniform, Vector4 value)
    {
        int loc = Location(uniform);
        if (loc >= 0 && !Unchanged(loc, value))
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    public void Set(string uniform, ReadOnlySpan<Vector4> values)
    {
        int loc = Location(uniform);
        if (loc < 0)
            return;
        fixed (Vector4* p = values)
            Raylib.SetShaderValueV(Shader, loc, p, ShaderUniformDataType.Vec4, values.Length);
    }

    public void SetMap(int slot, Texture2D texture, Wildshot.Runtime.Color color)
    {
        Material.Maps[slot].Texture = texture;
        Material.Maps[slot].Color = SceneRenderer.ToRaylib(color);
    }

    public void Dispose()
    {
        // UnloadMaterial would also unload the shader and the shared textures of the last draw: free the pieces ourselves.
        Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
    }
}
