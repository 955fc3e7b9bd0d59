namespace Voxalon.Engine.Raylib;

/// <summary>GLSL 330 sources of the 3D pass. Colours arrive in gamma space; lighting is done in (approximately) linear space.</summary>
internal static class Shaders
{
    /// <summary>Per-instance inputs: a model matrix (its rows, which are the columns OpenGL wants), the normal matrix's columns and a colour (the material's base colour).</summary>
    private const string InstanceInputs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in vec4 instModel0;
        layout(location = 9) in vec4 instModel1;
        layout(location = 10) in vec4 instModel2;
        layout(location = 11) in vec4 instModel3;
        layout(location = 12) in vec4 instNormal0;
        layout(location = 13) in vec4 instNormal1;
        layout(location = 14) in vec4 instNormal2;
        layout(location = 15) in vec4 instColor;
        uniform mat4 viewProj;

        """;

    private const string LightingUniforms = """
        uniform vec3 emission;
        uniform float lit;
        uniform float smoothness;
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 rimColor;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];

        """;

    /// <summary>
    /// A warm key light with wrapped diffuse (a soft terminator), a sky/ground hemisphere ambient,
    /// up to four point lights, a highlight for smooth materials and a cool rim so round bodies read
    /// round; then gamma and distance fog that melts into the sky.
    /// </summary>
    private const string LightingFunctions = """
        float fogVisibility(float d)
        {
            if (fogParams.x < 0.5) return 1.0;
            if (fogParams.x < 1.5) return clamp((fogParams.w - d) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
            float f = fogParams.y * d;
            if (fogParams.x < 2.5) return clamp(exp(-f), 0.0, 1.0);
            return clamp(exp(-f * f), 0.0, 1.0);
        }

        // albedo in (approximately) linear space; the result in gamma space with fog applied.
        vec3 shade(vec3 albedo, vec3 normal, vec3 worldPos)
        {
            vec3 toCam = camPos - worldPos;
            float dist = length(toCam);
            vec3 V = toCam / max(dist, 1e-4);
            vec3 color = albedo;
            if (lit > 0.5)
            {
                vec3 N = normalize(normal);
                vec3 L = -sunDir;
                float ndl = dot(N, L);
                float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
                diffuse = mix(diffuse, diffuse * diffuse * (3.0 - 2.0 * diffuse), 0.5);
                vec3 light = mix(ambientGround, ambientSky, N.y * 0.5 + 0.5) + sunColor * diffuse;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPosRange[i].xyz - worldPos;
                    float dl = length(d);
                    float att = clamp(1.0 - dl / pointPosRange[i].w, 0.0, 1.0);
                    light += pointColor[i] * att * att * max(dot(N, d / max(dl, 1e-4)), 0.0);
                }
                float spec = 0.0;
                if (smoothness > 0.01)
                {
                    vec3 H = normalize(L + V);
                    spec = pow(max(dot(N, H), 0.0), mix(8.0, 120.0, smoothness)) * smoothness * step(0.0, ndl);
                }
                float rim = 1.0 - max(dot(N, V), 0.0);
                rim = rim * rim * rim;
                color = albedo * light + sunColor * spec * 0.9 + rimColor * rim * (0.35 + 0.65 * max(N.y, 0.0));
            }
            color += emission;
            color = sqrt(max(color, vec3(0.0)));
            return mix(fogColor, color, fogVisibility(dist));
        }

        """;

    /// <summary>Lighting per pixel: round, glossy or textured surfaces.</summary>
    public const string LitVertex = "#version 330\n" + InstanceInputs + """
        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec4 vColor;
        out vec2 vUV;
        void main()
        {
            mat4 model = mat4(instModel0, instModel1, instModel2, instModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            vWorldPos = world.xyz;
            vNormal = mat3(instNormal0.xyz, instNormal1.xyz, instNormal2.xyz) * vertexNormal;
            vColor = vertexColor * instColor;
            // Mesh uv has v = 0 at the bottom of the picture; textures are stored top row first.
            vUV = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            gl_Position = viewProj * world;
        }
        """;

    public const string LitFragment = "#version 330\n" + LightingUniforms + LightingFunctions + """
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vColor;
        in vec2 vUV;
        uniform sampler2D texture0;
        uniform float textured;
        uniform float waves;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            vec4 base = textured > 0.5 ? texture(texture0, vUV) * vColor : vColor;
            vec3 albedo = base.rgb * base.rgb;
            vec3 normal = vNormal;
            if (waves > 0.0)
            {
                // Three crossing swells in world space: they tilt the normal (the highlight glints
                // and drifts) and lighten the crests where two of them meet.
                vec2 p = vWorldPos.xz;
                float w1 = sin(dot(p, vec2(0.52, 0.31)) + time * 1.3);
                float w2 = sin(dot(p, vec2(-0.29, 0.63)) * 1.6 + time * 1.9);
                float w3 = sin(dot(p, vec2(0.83, -0.74)) * 0.7 - time * 0.9);
                normal = normalize(normalize(normal) + waves * 0.16 * vec3(w1 + 0.5 * w3, 0.0, w2 - 0.5 * w3));
                float crest = smoothstep(0.55, 1.0, (w1 + w2) * 0.5 + 0.25 * w3);
                albedo = mix(albedo, albedo * 1.35 + vec3(0.05, 0.07, 0.08), crest * waves * 0.6);
            }
            finalColor = vec4(shade(albedo, normal, vWorldPos), base.a);
        }
        """;

    /// <summary>
    /// Lighting per vertex, for merged flat-faced geometry (tiles): a flat face has one normal, so
    /// this matches per-pixel lighting closely while the pixels only copy a colour, which is most
    /// of the frame under a software rasteriser.
    /// </summary>
    public const string VertexLitVertex = "#version 330\n" + InstanceInputs + LightingUniforms + LightingFunctions + """
        out vec4 vShaded;
        void main()
        {
            mat4 model = mat4(instModel0, instModel1, instModel2, instModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 normal = mat3(instNormal0.xyz, instNormal1.xyz, instNormal2.xyz) * vertexNormal;
            vec4 base = vertexColor * instColor;
            vShaded = vec4(shade(base.rgb * base.rgb, normal, world.xyz), base.a);
            gl_Position = viewProj * world;
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec4 vShaded;
        out vec4 finalColor;
        void main() { finalColor = vShaded; }
        """;

    /// <summary>
    /// Camera-facing quads (particles, sprites, blob shadows), already in world space: texture times
    /// colour. Fog fades them out rather than tinting them, which suits shadows and glows alike.
    /// </summary>
    public const string BillboardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 camPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float vDist;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vDist = length(vertexPosition - camPos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BillboardFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float vDist;
        uniform sampler2D texture0;
        uniform vec4 fogParams;
        out vec4 finalColor;
        float fogVisibility(float d)
        {
            if (fogParams.x < 0.5) return 1.0;
            if (fogParams.x < 1.5) return clamp((fogParams.w - d) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
            float f = fogParams.y * d;
            if (fogParams.x < 2.5) return clamp(exp(-f), 0.0, 1.0);
            return clamp(exp(-f * f), 0.0, 1.0);
        }
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float v = fogVisibility(vDist);
            c.a *= v;
            if (c.a < 0.002) discard;
            finalColor = c;
        }
        """;

    /// <summary>
    /// A full-screen quad at the far plane, drawn after the opaque world with the depth test so only
    /// the pixels nothing covers are shaded; the sky runs from the bottom colour to the top colour.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out float vHeight;
        void main()
        {
            vHeight = vertexPosition.y * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in float vHeight;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            float t = smoothstep(0.0, 1.0, vHeight);
            finalColor = vec4(mix(skyBottom, skyTop, t), 1.0);
        }
        """;

    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Radial darkening from the middle of the screen to its corners.</summary>
    public const string VignetteFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec4 vignetteColor;
        uniform float strength;
        uniform float smoothness;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / resolution - 0.5;
            float r = length(uv) * 1.41421;
            float inner = clamp(1.0 - smoothness, 0.0, 0.95) * 0.8;
            float v = smoothstep(inner, 1.05, r);
            finalColor = vec4(vignetteColor.rgb, clamp(strength * v * 1.25, 0.0, 1.0));
        }
        """;
}
