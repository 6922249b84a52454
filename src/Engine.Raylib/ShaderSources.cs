namespace Emberfall.Engine.Raylib;

/// <summary>GLSL 330 sources of the lit surface shader (one-by-one and instanced) and the shadow depth pass.</summary>
static class ShaderSources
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
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Under instancing raylib hands over mvp as view * projection and each model matrix as an attribute.
    // raylib leaves that attribute enabled on the mesh's vertex array after the call, so it gets a
    // location of its own, clear of position, texture coordinates, normal and colour: otherwise it
    // would overwrite them for the next plain draw of the same mesh.
    public const string LitVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // Without shear the inverse transpose is the matrix with each column divided by its squared length.
            mat3 m = mat3(instanceTransform);
            fragNormal = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            gl_Position = mvp * world;
        }
        """;

    // Lighting runs in linear light: surface colours are decoded here, light colours by the renderer,
    // and the result is tone mapped and encoded again before the fog (which matches the sky as seen).
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int flatShading;
        uniform float gridCell;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int lightCount;
        uniform vec4 lightPosRange[8];
        uniform vec4 lightColorKind[8];
        uniform vec4 lightDirCone[8];
        uniform mat4 lightViewProj;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowTexel;
        uniform vec2 shadowBias;
        out vec4 finalColor;

        float sunShadow(vec3 n, float facing)
        {
            // Pushing the sample point off the surface by about a texel removes acne without the
            // large depth bias that would lift shadows off the feet that cast them.
            vec3 world = fragPosition + n * shadowBias.x * (0.6 + 1.6 * (1.0 - facing));
            vec4 p = lightViewProj * vec4(world, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            // A three-texel box filter, weighted by where the point falls between texels, so the
            // penumbra is a smooth ramp instead of texel steps (sixteen taps).
            vec2 t = c.xy / shadowTexel - 0.5;
            vec2 cell = floor(t);
            vec2 f = t - cell;
            float lit = 0.0;
            for (int x = 0; x < 4; x++)
                for (int y = 0; y < 4; y++)
                {
                    float wx = x == 0 ? 1.0 - f.x : (x == 3 ? f.x : 1.0);
                    float wy = y == 0 ? 1.0 - f.y : (y == 3 ? f.y : 1.0);
                    vec2 uv = (cell + vec2(x, y) - 0.5) * shadowTexel;
                    lit += c.z - shadowBias.y > texture(shadowMap, uv).r ? 0.0 : wx * wy;
                }
            lit /= 9.0;
            // Fade out toward the edge of the covered square instead of ending in a line.
            vec2 edge = min(c.xy, 1.0 - c.xy);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
        }

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        float valueNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = p - i;
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }

        // Faint grid lines every gridCell metres and broad patches of lighter and darker colour, laid
        // in world space on the plane the surface faces, so scaled blocks do not stretch them.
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
            float cellShade = (hash(floor(q)) - 0.5) * near;
            float patches = valueNoise(p * 0.11) * 0.65 + valueNoise(p * 0.43) * 0.35 - 0.5;
            vec3 tint = vec3(1.0 + 0.22 * patches, 1.0 + 0.16 * patches, 1.0 - 0.04 * patches);
            return tint * (1.0 - 0.15 * line + 0.06 * cellShade);
        }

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

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = flatShading == 1 ? normalize(cross(dFdx(fragPosition), dFdy(fragPosition))) : normalize(fragNormal);
            vec3 albedo = pow(base.rgb, vec3(2.2));
            if (gridCell > 0.0) albedo *= gridTint(n);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float facing = max(dot(n, -sunDirection), 0.0);
            float sun = facing;
            if (sun > 0.0 && shadowsOn == 1) sun *= sunShadow(n, facing);
            light += sunColor * sun;
            for (int i = 0; i < 8; i++)
            {
                if (i >= lightCount) break;
                vec3 d = lightPosRange[i].xyz - fragPosition;
                float dist = length(d);
                vec3 l = d / max(dist, 0.0001);
                float fade = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                fade *= fade;
                if (lightColorKind[i].w > 1.5)
                {
                    float outer = lightDirCone[i].w;
                    fade *= smoothstep(outer, mix(outer, 1.0, 0.25), dot(-l, lightDirCone[i].xyz));
                }
                light += lightColorKind[i].rgb * max(dot(n, l), 0.0) * fade;
            }
            // A little over one: a sunlit face reads somewhat brighter than its paint, as it did before the
            // lighting moved into linear light; the tone curve keeps the brightest from clipping.
            vec3 color = pow(toneMap((albedo * light + emission) * 1.2), vec3(1.0 / 2.2));
            float dist = length(viewPos - fragPosition);
            float fog = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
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

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
