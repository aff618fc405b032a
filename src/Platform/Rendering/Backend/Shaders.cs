namespace BattleSim.Platform.Rendering.Backend;

/// <summary>Our GLSL 330 programs: lit instanced surfaces, the shadow depth pass and the sky gradient.</summary>
internal static class Shaders
{
    // The tint rides in the bottom row of each instance matrix (unused by affine transforms).
    // Both instanced programs share a mesh's vertex array, so the instance matrix must sit at the same
    // attribute slots in both: otherwise the shadow pass re-points the lit pass's attributes at instance data.
    // Vertex work runs on one thread under a software rasteriser while fragments run on all cores, so the
    // vertex programs do the least they can and the rest happens per fragment.
    private const string InstanceHeader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        """;

    public const string LitVertex = InstanceHeader + """

        out vec3 fragWorld;
        out vec2 fragUV;
        flat out vec4 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragUV = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Plain parts merged on the CPU: each corner carries its world position and, in w, its colour's slot in
    /// the palette. A software rasteriser sets up every value handed to the fragment stage for every
    /// triangle on one thread, so position and colour travel as one value: the slot is the same at all
    /// three corners of a part and comes out of the interpolation whole.
    /// </summary>
    public const string MergedLitVertex = """
        #version 330
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec4 fragWorldSlot;
        void main()
        {
            fragWorldSlot = vertexTangent;
            gl_Position = mvp * vec4(vertexTangent.xyz, 1.0);
        }
        """;

    /// <summary>The lit program's fragment stage; plain and unshadowed variants leave out the texture reads they do not need.</summary>
    public static string LitFragment(bool textured, bool shadowed, bool palette = false) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : string.Empty) + (shadowed ? "#define SHADOWED\n" : string.Empty)
        + (palette ? "#define PALETTE\n" : string.Empty) + LitFragmentBody;

    /// <summary>Palette slots per row of the palette texture.</summary>
    public const int PaletteWidth = 256;

    private const string LitFragmentBody = """
        #ifdef PALETTE
        in vec4 fragWorldSlot;
        uniform sampler2D palette;
        vec3 fragWorld;
        vec4 fragTint;
        #else
        in vec3 fragWorld;
        flat in vec4 fragTint;
        #endif
        #ifdef TEXTURED
        in vec2 fragUV;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec4 viewDir;    // camera forward, 1 when orthographic
        uniform vec4 fog;        // start, end, on (0/1), unused
        uniform vec3 fogColor;
        uniform vec4 shadow;     // on (0/1), strength, texel size, bias
        out vec4 finalColor;

        float shadowFactor(float ndl)
        {
        #ifndef SHADOWED
            return 1.0;
        #else
            vec4 l = lightVP * vec4(fragWorld, 1.0);
            vec3 p = l.xyz / l.w * 0.5 + 0.5;
            // Outside the map (or shadows off) counts as lit; no early return keeps the flow uniform.
            float inside = shadow.x * step(0.0, p.x) * step(p.x, 1.0) * step(0.0, p.y) * step(p.y, 1.0) * step(p.z, 1.0);
            float d = p.z - shadow.w * (1.0 + 2.0 * (1.0 - ndl));
            float t = shadow.z;
            float lit = 0.0;
            lit += step(d, textureLod(shadowMap, p.xy + vec2(-0.5, -0.5) * t, 0.0).r);
            lit += step(d, textureLod(shadowMap, p.xy + vec2( 0.5, -0.5) * t, 0.0).r);
            lit += step(d, textureLod(shadowMap, p.xy + vec2(-0.5,  0.5) * t, 0.0).r);
            lit += step(d, textureLod(shadowMap, p.xy + vec2( 0.5,  0.5) * t, 0.0).r);
            return 1.0 - inside * shadow.y * (1.0 - lit * 0.25);
        #endif
        }

        void main()
        {
        #ifdef PALETTE
            fragWorld = fragWorldSlot.xyz;
            int slot = int(fragWorldSlot.w + 0.5);
            fragTint = texelFetch(palette, ivec2(slot & 255, slot >> 8), 0);
        #endif
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragTint;
        #else
            vec4 base = colDiffuse * fragTint;
        #endif
            // Flat shading: the face normal from the screen-space slope of the position, turned to the viewer.
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            vec3 toViewer = viewDir.w > 0.5 ? -viewDir.xyz : viewPos - fragWorld;
            if (dot(n, toViewer) < 0.0) n = -n;
            float ndl = max(dot(n, -lightDir), 0.0);
            float sf = shadowFactor(ndl);
            // Sky light from above, a little less from below: gives shape to faces out of the sun.
            vec3 amb = ambient * (0.7 + 0.3 * n.y);
            vec3 col = mix(base.rgb * (amb + lightColor * ndl * sf), base.rgb, unlit);
            col += emission;
            float dist = length(fragWorld - viewPos);
            float f = fog.z * clamp((dist - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            col = mix(col, fogColor, f);
            finalColor = vec4(col, base.a);
        }
        """;

    public const string DepthVertex = InstanceHeader + """

        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>Shadow casters already in world space (merged on the CPU).</summary>
    public const string MergedDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Drawn after the opaque world at the far plane, so only the pixels nothing covers pay for it.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0); }
        """;

    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec2 screenSize;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec4 a = invViewProj * vec4(ndc, -1.0, 1.0);
            vec4 b = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(b.xyz / b.w - a.xyz / a.w);
            vec3 c = dir.y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(dir.y, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, clamp(-dir.y * 5.0, 0.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
