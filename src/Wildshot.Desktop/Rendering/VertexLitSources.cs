namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Shaders for untextured opaque surfaces that light each vertex instead of each pixel. The ground and
/// the kit's models are flat-shaded (one normal per face), so the sun's light is the same either way.
/// The fog comes in two kinds: per pixel, from the interpolated world position, for meshes with large
/// faces (the menu's ground is one face, which would wash out towards the fog colour of its far corners);
/// and per vertex for meshes whose faces are small against the fog's distances, where the two cannot be
/// told apart and the pixels have nothing left to do but write the colour. Meshes with small faces near
/// a point light take a variant that adds the point lights per vertex.
/// </summary>
internal static class VertexLitSources
{
    private static string Lighting(int fogMode, bool fogPerVertex, bool pointLights) => """
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float litAmount;
        out vec4 fragColor;

        """ + (fogPerVertex ? "uniform float fogAmount;\n" + ShaderSources.FogFunction(fogMode) : "out vec3 fragWorld;\n")
        + (pointLights ? ShaderSources.PointLightFunction : "") + """
        void shade(vec3 world, vec3 normal, vec4 color)
        {
            normal = normalize(normal);
            float diffuse = max(dot(normal, -sunDirection), 0.0);
            vec3 shine = ambientColor + sunColor * diffuse;

        """ + (pointLights ? "    shine += pointLight(world, normal);\n" : "") + """
            vec3 light = mix(vec3(1.0), shine, litAmount);
            vec4 base = colDiffuse * color;
            vec3 lit = base.rgb * light + emission;

        """ + (fogPerVertex
            ? "    fragColor = vec4(applyFog(lit, world, fogAmount), base.a);\n"
            : "    fragColor = vec4(lit, base.a);\n    fragWorld = world;\n") + """
        }

        """;

    public static string Vertex(int fogMode, bool fogPerVertex, bool pointLights = false) => """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        """ + Lighting(fogMode, fogPerVertex, pointLights) + """
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            shade(world, vec3(matNormal * vec4(vertexNormal, 0.0)), vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static string InstancedVertex(int fogMode, bool fogPerVertex, bool pointLights = false) => """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;

        """ + Lighting(fogMode, fogPerVertex, pointLights) + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            shade(world.xyz, mat3(instanceTransform) * vertexNormal, vertexColor);
            gl_Position = mvp * world;
        }
        """;

    public static string Fragment(int fogMode, bool fogPerVertex) => fogPerVertex
        ? """
            #version 330
            in vec4 fragColor;
            out vec4 finalColor;
            void main()
            {
                finalColor = fragColor;
            }
            """
        : """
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
