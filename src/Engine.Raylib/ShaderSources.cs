namespace Emberfall.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the lit surface shader (one-by-one, instanced and skinned) and the shadow depth
/// pass. What varies only across a triangle is worked out per vertex: the surface colour decoded into
/// linear light and the point's place in the sun's shadow map, so a pixel does only what must be per pixel.
/// </summary>
static class ShaderSources
{
    // Shared by the three lit vertex shaders: hands the fragment shader world position, normal,
    // linear colour and emission, and where the point lies in the shadow map (pushed off the surface
    // by about a texel, more where it turns from the sun: no acne without a large depth bias that
    // would lift shadows off the feet that cast them). Both are affine, so interpolating them is exact.
    const string LitVaryings = """
        in vec2 vertexTexCoord;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform mat4 lightViewProj;
        uniform vec2 shadowBias;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragEmission;
        out vec3 fragShadow;
        void litOutputs(vec3 world, vec3 normal, vec4 color, vec3 emissive)
        {
            fragPosition = world;
            fragNormal = normal;
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(pow(color.rgb, vec3(2.2)), color.a);
            fragEmission = emissive;
            float facing = max(dot(normal, -sunDirection), 0.0);
            vec4 s = lightViewProj * vec4(world + normal * shadowBias.x * (0.6 + 1.6 * (1.0 - facing)), 1.0);
            fragShadow = s.xyz / s.w * 0.5 + 0.5;
        }
        """;

    public const string LitVertex = "#version 330\n" + LitVaryings + "\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 emission;
        void main()
        {
            litOutputs(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor * colDiffuse, emission);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Under instancing raylib hands over mvp as view * projection and each model matrix as an attribute.
    // raylib leaves that attribute enabled on the mesh's vertex array after the call, so it gets a
    // location of its own, clear of position, texture coordinates, normal and colour: otherwise it
    // would overwrite them for the next plain draw of the same mesh.
    public const string LitVertexInstanced = "#version 330\n" + LitVaryings + "\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 emission;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Without shear the inverse transpose is the matrix with each column divided by its squared length.
            mat3 m = mat3(instanceTransform);
            vec3 normal = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            litOutputs(world.xyz, normal, vertexColor * colDiffuse, emission);
            gl_Position = mvp * world;
        }
        """;

    // A whole character in one draw: each vertex names its bone and its sub-mesh in the second texture
    // coordinates. A bone is three rows of its world matrix (rigid, uniformly scaled), and each
    // sub-mesh's material gives a colour and an emission. The model matrix is the identity.
    public const string LitVertexSkinned = "#version 330\n" + LitVaryings + "\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 boneRows[96];
        uniform vec4 paletteColor[8];
        uniform vec3 paletteEmission[8];
        void main()
        {
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            int m = int(vertexTexCoord2.y + 0.5);
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(boneRows[b], p), dot(boneRows[b + 1], p), dot(boneRows[b + 2], p));
            vec3 normal = normalize(vec3(dot(boneRows[b].xyz, vertexNormal), dot(boneRows[b + 1].xyz, vertexNormal), dot(boneRows[b + 2].xyz, vertexNormal)));
            litOutputs(world, normal, vertexColor * paletteColor[m], paletteEmission[m]);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The lit surface shader. With hardware shadows the depth map is sampled with comparison and
    /// bilinear filtering (each tap weighs four texels); without, the same taps are done by hand.
    /// The light loop runs a fixed number of times (none: left out altogether), and without spots
    /// it skips the cone.
    /// </summary>
    public static string LitFragment(bool hardwareShadows, LightLoop lights, SurfaceFeatures features, DrawReach reach) =>
        "#version 330\n" + (hardwareShadows ? "#define HARDWARE_SHADOWS\n" : "")
        + ((reach & DrawReach.Shadow) != 0 ? "#define SHADOWS\n" : "") + ((reach & DrawReach.Fog) != 0 ? "#define FOG\n" : "")
        + (lights.Count > 0 ? $"#define LIGHT_COUNT {lights.Count}\n" : "") + (lights.Count > 0 && lights.Spots ? "#define SPOT_LIGHTS\n" : "")
        + SurfaceFeaturesOf.Defines(features) + $"#define NOISE_SIZE {SurfaceNoise.Size}\n#define PATCH_PERIOD {SurfaceNoise.PatchPeriod:0.0}\n" + LitFragmentBody;

    // Lighting runs in linear light (colours arrive decoded), and the result is tone mapped and
    // encoded again before the fog (which matches the sky as seen). Point and spot lights come per
    // draw: only those whose reach touches the drawn object.
    const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragEmission;
        in vec3 fragShadow;
        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        #ifdef GRID
        uniform float gridCell;
        uniform sampler2D noiseMap;
        #endif
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        #ifdef FOG
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #endif
        #ifdef LIGHT_COUNT
        uniform vec4 lightPosRange[LIGHT_COUNT];
        uniform vec4 lightColorEdge[LIGHT_COUNT];
        uniform vec4 lightDirCone[LIGHT_COUNT];
        #endif
        #ifdef SHADOWS
        #ifdef HARDWARE_SHADOWS
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowTexel;
        uniform vec2 shadowBias;
        #endif
        out vec4 finalColor;

        #ifdef SHADOWS

        // The share of the four texels around uv that are nearer the sun than depth z, weighted bilinearly.
        float shadowTap(vec2 uv, float z)
        {
        #ifdef HARDWARE_SHADOWS
            return texture(shadowMap, vec3(uv, z));
        #else
            vec2 t = uv / shadowTexel - 0.5;
            vec2 cell = floor(t);
            vec2 f = t - cell;
            ivec2 i = ivec2(cell);
            vec4 lit = vec4(
                z > texelFetch(shadowMap, i, 0).r ? 0.0 : 1.0, z > texelFetch(shadowMap, i + ivec2(1, 0), 0).r ? 0.0 : 1.0,
                z > texelFetch(shadowMap, i + ivec2(0, 1), 0).r ? 0.0 : 1.0, z > texelFetch(shadowMap, i + ivec2(1, 1), 0).r ? 0.0 : 1.0);
            return mix(mix(lit.x, lit.y, f.x), mix(lit.z, lit.w, f.x), f.y);
        #endif
        }

        float sunShadow()
        {
            vec3 c = fragShadow;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            // Two bilinear taps 1.5 texels apart on a diagonal, each weighing four texels: a soft
            // penumbra about two texels wide for half the reads of a square of four.
            float z = c.z - shadowBias.y;
            float d = 0.75 * shadowTexel;
            float lit = 0.5 * (shadowTap(c.xy + vec2(-d, -d), z) + shadowTap(c.xy + vec2(d, d), z));
            // Fade out toward the edge of the covered square instead of ending in a line.
            vec2 edge = min(c.xy, 1.0 - c.xy);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
        }
        #endif

        #ifdef GRID
        // Faint grid lines every gridCell metres, a shade per cell and broad patches of lighter and
        // darker colour, laid in world space on the plane the surface faces, so scaled blocks do not
        // stretch them. The noise map holds a random value per texel (red) and the patches (alpha).
        vec3 gridTint(vec3 n)
        {
            vec3 a = abs(n);
            vec2 p = a.y >= a.x && a.y >= a.z ? fragPosition.xz : (a.x >= a.z ? fragPosition.zy : fragPosition.xy);
            vec2 q = p / gridCell;
            vec2 w = fwidth(q);
            vec2 d = abs(fract(q + 0.5) - 0.5);
            vec2 lines = 1.0 - smoothstep(vec2(0.012), vec2(0.012) + w * 1.5, d);
            // Lines and cells smaller than a few pixels would shimmer: let them fade into the distance.
            float near = clamp(1.5 - max(w.x, w.y) * 5.0, 0.0, 1.0);
            float line = max(lines.x, lines.y) * near;
            float cellShade = (texelFetch(noiseMap, ivec2(floor(q)) & (NOISE_SIZE - 1), 0).r - 0.5) * near;
            float patches = texture(noiseMap, p / PATCH_PERIOD).a - 0.5;
            vec3 tint = vec3(1.0 + 0.22 * patches, 1.0 + 0.16 * patches, 1.0 - 0.04 * patches);
            return tint * (1.0 - 0.15 * line + 0.06 * cellShade);
        }
        #endif

        // Linear below the knee, then a soft shoulder toward 1, applied to the brightest channel so a
        // brightly lit surface keeps its hue instead of bleaching to white.
        vec3 toneMap(vec3 c)
        {
            const float knee = 0.55;
            float m = max(max(c.r, c.g), c.b);
            if (m <= knee) return c;
            float mapped = knee + (1.0 - knee) * (1.0 - exp(-(m - knee) / (1.0 - knee)));
            return c * (mapped / m);
        }

        // Back from linear light for the screen: close to the 1 / 2.2 power (within about 3 levels of
        // 255, the most in deep shadow) for a square root and a multiply instead of a power per channel.
        vec3 encode(vec3 c)
        {
            vec3 s = sqrt(c);
            return s + 0.14 * (s - s * s);
        }

        void main()
        {
            vec4 base = fragColor;
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragTexCoord);
            base *= vec4(pow(t.rgb, vec3(2.2)), t.a);
        #endif
        #ifdef FLAT_SHADING
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
        #else
            vec3 n = normalize(fragNormal);
        #endif
            vec3 albedo = base.rgb;
        #ifdef GRID
            albedo *= gridTint(n);
        #endif
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float sun = max(dot(n, -sunDirection), 0.0);
        #ifdef SHADOWS
            if (sun > 0.0) sun *= sunShadow();
        #endif
            light += sunColor * sun;
        #ifdef LIGHT_COUNT
            // Without branches (a software rasteriser runs both sides of one). The light's direction is
            // never normalised: its dot products take the inverse distance instead, and so does the
            // distance itself. With spots, a point light is a cone no direction leaves: its factor is 1.
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                vec3 d = lightPosRange[i].xyz - fragPosition;
                float d2 = max(dot(d, d), 1e-8);
                float inverse = inversesqrt(d2);
                float fade = clamp(1.0 - d2 * inverse * lightPosRange[i].w, 0.0, 1.0);
                float received = max(dot(n, d), 0.0) * inverse * fade * fade;
        #ifdef SPOT_LIGHTS
                float cone = clamp((-dot(d, lightDirCone[i].xyz) * inverse - lightDirCone[i].w) * lightColorEdge[i].w, 0.0, 1.0);
                received *= cone * cone * (3.0 - 2.0 * cone);
        #endif
                light += lightColorEdge[i].rgb * received;
            }
        #endif
            // A little over one: a sunlit face reads somewhat brighter than its paint, as it did before the
            // lighting moved into linear light; the tone curve keeps the brightest from clipping.
            vec3 color = encode(toneMap((albedo * light + fragEmission) * 1.2));
        #ifdef FOG
            float dist = length(viewPos - fragPosition);
            float fog = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            color = mix(color, fogColor, fog);
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    // The sky's gradient comes in the vertex colours: nothing to sample per pixel.
    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthVertexSkinned = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec4 boneRows[96];
        void main()
        {
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            vec4 p = vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(dot(boneRows[b], p), dot(boneRows[b + 1], p), dot(boneRows[b + 2], p), 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
