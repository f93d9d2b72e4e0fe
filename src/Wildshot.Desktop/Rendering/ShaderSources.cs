using Wildshot.Runtime;

namespace Wildshot.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer's shaders. World-space lighting: one sun, ambient light, distance fog.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Colours by vertex only, for raylib's batch (its attribute names): the sky's bands. raylib's own
    /// batch shader reads a white texture for every pixel of them.
    /// </summary>
    public const string VertexColorVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced twin: raylib passes view * projection as mvp and the model matrix per instance.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// fogFactor(position) for one fog mode (0 none, 1 linear between fogParams.x and .y, 2 exponential
    /// squared with density fogParams.z). The mode is built in rather than read from a uniform: software
    /// rendering runs every side of a branch for each pixel, so one shader for all modes paid for all of them.
    /// </summary>
    internal static string FogAmountFunction(int mode) => """
        uniform vec4 fogParams;
        uniform vec3 cameraPosition;
        float fogFactor(vec3 position)
        {

        """ + mode switch
        {
            2 => """
                float d = distance(position, cameraPosition);
                return 1.0 - exp(-(fogParams.z * d) * (fogParams.z * d));
            """,
            1 => """
                float d = distance(position, cameraPosition);
                return clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            """,
            _ => "    return 0.0;",
        } + """

        }

        """;

    /// <summary>applyFog(color, position, amount): the colour mixed towards fogColor by the mode's fog times amount.</summary>
    internal static string FogFunction(int mode) => FogAmountFunction(mode) + """
        uniform vec3 fogColor;
        vec3 applyFog(vec3 color, vec3 position, float amount)
        {
            return mix(color, fogColor, fogFactor(position) * amount);
        }

        """;

    /// <summary>
    /// pointLight(position, normal): the light of the frame's point lights (fires, lanterns, lava glow) at a
    /// point, xyz and range in the positions, colour times intensity in the colours, nearest first.
    /// </summary>
    internal const string PointLightFunction = """
        uniform vec4 pointLightPositions[4];
        uniform vec4 pointLightColors[4];
        uniform float pointLightCount;
        vec3 pointLight(vec3 position, vec3 normal)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (float(i) >= pointLightCount)
                    break;
                vec3 toLight = pointLightPositions[i].xyz - position;
                float distance = length(toLight);
                float fall = clamp(1.0 - distance / pointLightPositions[i].w, 0.0, 1.0);
                float facing = 0.35 + 0.65 * max(dot(normal, toLight / max(distance, 0.001)), 0.0);
                sum += pointLightColors[i].rgb * (fall * fall * facing);
            }
            return sum;
        }

        """;

    /// <param name="pointLights">
    /// Whether it adds the point lights: software rendering works out both sides of a branch for every
    /// pixel, so a surface no light reaches is drawn by the program built without them.
    /// </param>
    public static string LitFragment(int fogMode, bool pointLights = true) => """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float litAmount;
        uniform float fogAmount;
        out vec4 finalColor;
        """ + FogFunction(fogMode) + (pointLights ? PointLightFunction : "") + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * colDiffuse * fragColor;
            vec3 normal = normalize(fragNormal);
            float diffuse = max(dot(normal, -sunDirection), 0.0);
            vec3 lit = ambientColor + sunColor * diffuse;

        """ + (pointLights ? """
            if (pointLightCount > 0.5 && litAmount > 0.0)
                lit += pointLight(fragPosition, normal);

        """ : "") + """
            vec3 light = mix(vec3(1.0), lit, litAmount);
            vec3 color = base.rgb * light + emission;
            finalColor = vec4(applyFog(color, fragPosition, fogAmount), base.a);
        }
        """;

    // What every terrain vertex shader takes in, and how its main() begins: the world position, the normal,
    // the layer weights (0..3 in w, 4..7 in v) made to sum to 1, and the ground position for the textures.
    private const string TerrainVertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec4 layerTint[8];
        out vec2 fragGround;

        """;

    private const string TerrainVertexStart = """
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float total = max(dot(vertexColor, vec4(1.0)) + dot(vertexTangent, vec4(1.0)), 0.0001);
            vec4 w = vertexColor / total;
            vec4 v = vertexTangent / total;
            fragGround = vertexPosition.xz;

        """;

    /// <summary>
    /// The terrain's shaders, made for one set of layers: how many the terrain has and which of them read a
    /// texture. Layer i's colour is layerTint[i], times its texture (or one channel of it) at the ground
    /// position * layerTiling[i].xy + layerTiling[i].zw where it has one, read once for all the layers that
    /// share it (see <see cref="TerrainReads"/>), blended by the sample weights (layers 0..3 in the colour
    /// stream, 4..7 in the tangent stream). The terrain covers half the screen and software rendering pays
    /// for each pixel's work, and runs both sides of a branch for every pixel: so the light, the fog and
    /// the untextured layers' blend are worked out per vertex (the weights are linear across a cell, so the
    /// blend is the same), and only the textured layers are read per pixel.
    /// </summary>
    public static (string Vertex, string Fragment) Terrain(int fogMode, int layerCount, TerrainReads reads)
    {
        int texturedMask = reads.TexturedMask;
        layerCount = Math.Clamp(layerCount, 1, 8);
        var textured = new List<int>();
        for (int i = 0; i < layerCount; i++)
        {
            if ((texturedMask & (1 << i)) != 0)
                textured.Add(i);
        }
        static string Weight(int layer) => (layer < 4 ? "w." : "v.") + "xyzw"[layer % 4];
        if (textured.Count == layerCount && textured.Count <= 2)
            return TerrainAllTextured(fogMode, textured, Weight, reads);
        // The weights of the textured layers ride to the pixels four to a vector.
        static string TexturedWeight(int n) => $"fragTextured{n / 4}." + "xyzw"[n % 4];
        int texturedVectors = (textured.Count + 3) / 4;

        var vertex = new System.Text.StringBuilder(TerrainVertexInputs).Append("""
            out vec3 fragBase;
            out vec3 fragLight;
            out float fragFog;

            """);
        for (int n = 0; n < texturedVectors; n++)
            vertex.Append($"out vec4 fragTextured{n};\n");
        vertex.Append(FogAmountFunction(fogMode)).Append(TerrainVertexStart).Append("""
                fragBase = vec3(0.0);

            """);
        for (int i = 0; i < layerCount; i++)
        {
            if ((texturedMask & (1 << i)) == 0)
                vertex.Append($"    fragBase += layerTint[{i}].rgb * {Weight(i)};\n");
        }
        for (int n = 0; n < texturedVectors; n++)
            vertex.Append($"    fragTextured{n} = vec4(0.0);\n");
        for (int n = 0; n < textured.Count; n++)
            vertex.Append($"    {TexturedWeight(n)} = {Weight(textured[n])};\n");
        vertex.Append("""
                fragLight = ambientColor + sunColor * max(dot(normal, -sunDirection), 0.0);
                fragFog = fogFactor(world);
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }

            """);

        var fragment = new System.Text.StringBuilder("""
            #version 330
            in vec2 fragGround;
            in vec3 fragBase;
            in vec3 fragLight;
            in float fragFog;
            uniform vec4 layerTiling[8];
            uniform vec4 layerTint[8];
            uniform vec3 fogColor;
            out vec4 finalColor;

            """);
        for (int n = 0; n < texturedVectors; n++)
            fragment.Append($"in vec4 fragTextured{n};\n");
        fragment.Append(Samplers(reads)).Append("""
            void main()
            {
                vec3 base = fragBase;

            """).Append(Reads(reads));
        for (int n = 0; n < textured.Count; n++)
        {
            int i = textured[n];
            fragment.Append($"    base += {Texel(reads, i)} * layerTint[{i}].rgb * {TexturedWeight(n)};\n");
        }
        fragment.Append("""
                finalColor = vec4(mix(base * fragLight, fogColor, fragFog), 1.0);
            }

            """);
        return (vertex.ToString(), fragment.ToString());
    }

    /// <summary>
    /// The terrain's shaders where every layer has a texture (one or two of them): each layer's weight,
    /// tint, light and share of the fog are one colour per vertex that its texture is multiplied by, and
    /// the fog's colour the colour added, so a pixel only reads its textures and adds them up.
    /// </summary>
    private static (string Vertex, string Fragment) TerrainAllTextured(int fogMode, List<int> textured, Func<int, string> weight, TerrainReads reads)
    {
        var vertex = new System.Text.StringBuilder(TerrainVertexInputs).Append("""
            uniform vec3 fogColor;
            out vec3 fragAdded;

            """);
        for (int n = 0; n < textured.Count; n++)
            vertex.Append($"out vec3 fragFactor{n};\n");
        vertex.Append(FogAmountFunction(fogMode)).Append(TerrainVertexStart).Append("""
                float fog = fogFactor(world);
                vec3 lit = (ambientColor + sunColor * max(dot(normal, -sunDirection), 0.0)) * (1.0 - fog);
                fragAdded = fogColor * fog;

            """);
        for (int n = 0; n < textured.Count; n++)
            vertex.Append($"    fragFactor{n} = layerTint[{textured[n]}].rgb * lit * {weight(textured[n])};\n");
        vertex.Append("""
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }

            """);

        var fragment = new System.Text.StringBuilder("""
            #version 330
            in vec2 fragGround;
            in vec3 fragAdded;
            uniform vec4 layerTiling[8];
            out vec4 finalColor;

            """);
        for (int n = 0; n < textured.Count; n++)
            fragment.Append($"in vec3 fragFactor{n};\n");
        fragment.Append(Samplers(reads)).Append("void main()\n{\n    vec3 color = fragAdded;\n").Append(Reads(reads));
        for (int n = 0; n < textured.Count; n++)
            fragment.Append($"    color += {Texel(reads, textured[n])} * fragFactor{n};\n");
        fragment.Append("    finalColor = vec4(color, 1.0);\n}\n");
        return (vertex.ToString(), fragment.ToString());
    }

    // A sampler for each layer that reads its texture; layers that share a read have none of their own.
    private static string Samplers(TerrainReads reads) => ForEachRead(reads, i => $"uniform sampler2D texture{i};\n");

    // The texture reads at the top of main(): one for each layer that reads its texture.
    private static string Reads(TerrainReads reads) =>
        ForEachRead(reads, i => $"    vec4 read{i} = texture(texture{i}, fragGround * layerTiling[{i}].xy + layerTiling[{i}].zw);\n");

    private static string ForEachRead(TerrainReads reads, Func<int, string> line)
    {
        var text = new System.Text.StringBuilder();
        int mask = reads.ReadMask;
        for (int i = 0; i < TerrainRenderer.MaxLayers; i++)
        {
            if ((mask & (1 << i)) != 0)
                text.Append(line(i));
        }
        return text.ToString();
    }

    // What a textured layer shows of its read: the colour, or one channel as a grey level.
    private static string Texel(TerrainReads reads, int layer) =>
        reads.Channel(layer) is { } channel ? $"read{reads.Source(layer)}.{"rgba"[(int)channel]}" : $"read{reads.Source(layer)}.rgb";
}
