namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Shaders for untextured opaque surfaces that light and fog each vertex instead of each pixel. The
/// ground and the kit's models are flat-shaded (one normal per face), so the sun's light is the same
/// either way. The fog stays per pixel, from the interpolated world position: a large face (the menu's
/// ground is one) would otherwise wash out towards the fog colour of its far corners.
/// </summary>
internal static class VertexLitSources
{
    private const string Lighting = """
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float litAmount;
        out vec4 fragColor;
        out vec3 fragWorld;
        void shade(vec3 world, vec3 normal, vec4 color)
        {
            float diffuse = max(dot(normalize(normal), -sunDirection), 0.0);
            vec3 light = mix(vec3(1.0), ambientColor + sunColor * diffuse, litAmount);
            vec4 base = colDiffuse * color;
            // Colour lit here; the fog is mixed in per pixel.
            fragColor = vec4(base.rgb * light + emission, base.a);
            fragWorld = world;
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + Lighting + """

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            shade(world, vec3(matNormal * vec4(vertexNormal, 0.0)), vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Lighting + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            shade(world.xyz, mat3(instanceTransform) * vertexNormal, vertexColor);
            gl_Position = mvp * world;
        }
        """;

    public static string Fragment(int fogMode) => """
        #version 330
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform float fogAmount;
        out vec4 finalColor;
        """ + ShaderSources.FogFunction(fogMode) + """

        void main()
        {
            finalColor = vec4(applyFog(fragColor.rgb, fragWorld, fogAmount), fragColor.a);
        }
        """;
}
