namespace Wildshot.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer's shaders. World-space lighting: one sun, ambient light, distance fog.</summary>
internal static class ShaderSources
{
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

    private const string FogAmountFunction = """
        uniform vec4 fogParams;
        uniform vec3 cameraPosition;
        float fogAmount(vec3 position)
        {
            float d = distance(position, cameraPosition);
            if (fogParams.w > 1.5)
                return 1.0 - exp(-(fogParams.z * d) * (fogParams.z * d));
            if (fogParams.w > 0.5)
                return clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            return 0.0;
        }
        """;

    internal const string FogFunction = """
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 cameraPosition;
        vec3 applyFog(vec3 color, vec3 position, float amount)
        {
            float d = distance(position, cameraPosition);
            float fog = 0.0;
            if (fogParams.w > 1.5)
                fog = 1.0 - exp(-(fogParams.z * d) * (fogParams.z * d));
            else if (fogParams.w > 0.5)
                fog = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            return mix(color, fogColor, fog * amount);
        }
        """;

    public const string LitFragment = """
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
        uniform vec4 pointLightPositions[4];
        uniform vec4 pointLightColors[4];
        uniform float pointLightCount;
        out vec4 finalColor;
        """ + FogFunction + """

        // Fires, lanterns and lava glow: xyz and range in the positions, colour times intensity in the colours.
        vec3 pointLight(vec3 normal)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (float(i) >= pointLightCount)
                    break;
                vec3 toLight = pointLightPositions[i].xyz - fragPosition;
                float distance = length(toLight);
                float fall = clamp(1.0 - distance / pointLightPositions[i].w, 0.0, 1.0);
                float facing = 0.35 + 0.65 * max(dot(normal, toLight / max(distance, 0.001)), 0.0);
                sum += pointLightColors[i].rgb * (fall * fall * facing);
            }
            return sum;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * colDiffuse * fragColor;
            vec3 normal = normalize(fragNormal);
            float diffuse = max(dot(normal, -sunDirection), 0.0);
            vec3 lit = ambientColor + sunColor * diffuse;
            if (pointLightCount > 0.5 && litAmount > 0.0)
                lit += pointLight(normal);
            vec3 light = mix(vec3(1.0), lit, litAmount);
            vec3 color = base.rgb * light + emission;
            finalColor = vec4(applyFog(color, fragPosition, fogAmount), base.a);
        }
        """;

    // The terrain is lit and fogged per vertex: its cells are small and it covers half the screen,
    // where per-pixel work is what software rendering pays for.
    public const string TerrainVertex = """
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
        out vec2 fragGround;
        out vec4 fragWeights;
        out vec4 fragWeights2;
        out vec3 fragLight;
        out float fragFog;
        """ + FogAmountFunction + """

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragGround = vertexPosition.xz;
            fragWeights = vertexColor;
            // The weights of layers 4..7 ride in the tangent stream.
            fragWeights2 = vertexTangent;
            fragLight = ambientColor + sunColor * max(dot(normal, -sunDirection), 0.0);
            fragFog = fogAmount(world);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Layer i: uv = ground position * layerTiling[i].xy + layerTiling[i].zw, blended by the sample weights
    // of all eight layers; a layer whose weight here is next to nothing is not sampled.
    public const string TerrainFragment = """
        #version 330
        in vec2 fragGround;
        in vec4 fragWeights;
        in vec4 fragWeights2;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform sampler2D texture4;
        uniform sampler2D texture5;
        uniform sampler2D texture6;
        uniform sampler2D texture7;
        uniform vec4 layerTiling[8];
        uniform vec4 layerTint[8];
        uniform vec3 fogColor;
        out vec4 finalColor;
        vec3 layer(sampler2D map, int i, float weight)
        {
            // A layer without a texture (tint alpha 0) is its tint, with no texture read.
            if (layerTint[i].a < 0.5)
                return layerTint[i].rgb * weight;
            return texture(map, fragGround * layerTiling[i].xy + layerTiling[i].zw).rgb * layerTint[i].rgb * weight;
        }
        void main()
        {
            float total = max(dot(fragWeights, vec4(1.0)) + dot(fragWeights2, vec4(1.0)), 0.0001);
            vec4 w = fragWeights / total;
            vec4 v = fragWeights2 / total;
            vec3 base = vec3(0.0);
            if (w.x > 0.004) base += layer(texture0, 0, w.x);
            if (w.y > 0.004) base += layer(texture1, 1, w.y);
            if (w.z > 0.004) base += layer(texture2, 2, w.z);
            if (w.w > 0.004) base += layer(texture3, 3, w.w);
            if (v.x > 0.004) base += layer(texture4, 4, v.x);
            if (v.y > 0.004) base += layer(texture5, 5, v.y);
            if (v.z > 0.004) base += layer(texture6, 6, v.z);
            if (v.w > 0.004) base += layer(texture7, 7, v.w);
            finalColor = vec4(mix(base * fragLight, fogColor, fragFog), 1.0);
        }
        """;
}
